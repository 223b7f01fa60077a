namespace Umbrel.Engine.Core;

/// <summary>
/// Marks a name that is kept on purpose, however odd it looks: other components, scenes, saved
/// settings or log readers depend on it. On a component class it covers the class name and the names
/// of its public fields and operations. Do not rename what carries it; behaviours and texts kept on
/// purpose carry a "// fixed:" comment instead (see docs/ARCHITECTURE.md).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Field |
    AttributeTargets.Property | AttributeTargets.Method, Inherited = false)]
public sealed class FixedAttribute : Attribute
{
    public FixedAttribute(string why = "a component of the game, named as scenes and other components know it") { Why = why; }

    public string Why { get; }
}
