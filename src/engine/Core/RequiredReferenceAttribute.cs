namespace Umbrel.Engine.Core;

/// <summary>
/// Marks a field a component cannot do its work without: a scene object, component, clip or list the
/// scene has to fill in. Left empty (null, or an empty array or list), the engine logs one warning
/// naming the component, the field and the object just before the component's first Start.
/// Leave it off fields the component finds for itself when they are empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredReferenceAttribute : Attribute { }
