using Umbrel.Engine.Core;
using Umbrel.Game.Flow;
using Xunit;

namespace Umbrel.Tests.Support;

/// <summary>The menu buttons a player can see and press now: shown, and not covered by a panel.</summary>
public static class ShownButtons
{
    /// <summary>The one shown with this caption; the test fails naming those that are shown when there is none.</summary>
    public static MenuButton Find(World world, string label)
    {
        var button = world.FindObjectsOfType<MenuButton>().SingleOrDefault(b => b.Label == label && IsShown(b));
        Assert.True(button != null, $"no button '{label}' on screen; showing: {string.Join(", ", Labels(world))}");
        return button!;
    }

    /// <summary>Their captions, in the scene's order.</summary>
    public static string[] Labels(World world) => world.FindObjectsOfType<MenuButton>().Where(IsShown).Select(b => b.Label).ToArray();

    private static bool IsShown(MenuButton b) => b.IsActiveAndEnabled && !b.IsCovered;
}
