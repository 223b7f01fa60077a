using System.Reflection;
using Umbrel.Engine.Core;
using Umbrel.Game.Scenes;
using Xunit;

namespace Umbrel.Tests.Conventions;

/// <summary>
/// A name outside C# conventions in the game is either kept on purpose, and marked so, or a slip.
/// These fail when a new odd name arrives without the mark, so nobody later "fixes" a name that scenes
/// and other components rely on, or keeps a slip because it looked deliberate.
/// </summary>
public sealed class FixedNameTests
{
    private static readonly Assembly Game = typeof(GameBuildList).Assembly;

    private static bool Conventional(string name) =>
        name.Length > 0 && char.IsUpper(name[0]) && !name.Contains('_');

    private static bool Marked(MemberInfo m) => m.GetCustomAttribute<FixedAttribute>(inherit: false) != null;

    private static IEnumerable<Type> OwnTypes() =>
        Game.GetTypes().Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
                                   && !t.Name.Contains('<') && t.Namespace?.StartsWith("Umbrel.Game", StringComparison.Ordinal) == true);

    [Fact]
    public void Every_oddly_named_game_type_is_marked_fixed()
    {
        var unmarked = OwnTypes().Where(t => !Conventional(t.Name) && !Marked(t)).Select(t => t.FullName).ToList();
        Assert.True(unmarked.Count == 0, "Unmarked odd type names: " + string.Join(", ", unmarked));
    }

    [Fact]
    public void Every_oddly_named_operation_of_a_component_belongs_to_a_fixed_component()
    {
        var unmarked = new List<string>();
        foreach (var t in OwnTypes().Where(t => typeof(Behaviour).IsAssignableFrom(t) && !Marked(t)))
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!m.IsSpecialName && !Conventional(m.Name) && !Marked(m)) unmarked.Add($"{t.Name}.{m.Name}");
        Assert.True(unmarked.Count == 0, "Unmarked odd operation names: " + string.Join(", ", unmarked));
    }

    [Fact]
    public void The_marks_are_where_the_game_keeps_its_names()
    {
        // The check above would pass vacuously if the mark were never found; these names are known fixed.
        foreach (var name in new[] { "repeat_level", "scoreManagerDreams", "load_credits_noemal", "PlayerHealth" })
            Assert.True(Marked(OwnTypes().Single(t => t.Name == name)), name);
    }
}
