using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Flow;

/// <summary>
/// The game's rebindable actions (the walking keys and "Jump" are the engine's own), their defaults,
/// and how the player's bindings are kept in the settings store: <c>umbrel.controls.ID.key</c> holds
/// the key's name, <c>umbrel.controls.ID.pad</c> the gamepad button (-1 for none).
/// </summary>
public static class GameControls
{
    public const string KeyPrefix = "umbrel.controls.";
    public const string UseId = "use", FlashlightId = "flashlight", PauseId = "pause", ScreenshotId = "screenshot",
        FreePointerId = "freePointer", ThrowAllId = "throwAll";

    private static readonly (string Id, string Label, Key Key, int Button)[] Table =
    {
        (UseId, "Use (page, door)", Key.E, GamepadButtons.Face2),
        (FlashlightId, "Flashlight", Key.F, InputAction.NoButton),
        (PauseId, "Pause", Key.Escape, GamepadButtons.Start),
        (ScreenshotId, "Screenshot", Key.K, InputAction.NoButton),
        (FreePointerId, "Free the pointer (hold)", Key.LeftAlt, InputAction.NoButton),
        (ThrowAllId, "Drop Bench: throw again", Key.Q, InputAction.NoButton),
    };

    /// <summary>The action of that id, the game's table registered and the stored bindings loaded on first use.</summary>
    public static InputAction Action(World world, string id)
    {
        Ensure(world);
        return world.Input.Actions.Find(id)!;
    }

    public static bool Pressed(World world, string id) => world.Input.Actions.Pressed(Action(world, id));

    public static bool Held(World world, string id) => world.Input.Actions.Held(Action(world, id));

    /// <summary>The bound key's name, for prompts.</summary>
    public static string KeyName(World world, string id) => InputNames.Of(Action(world, id).Key);

    public static void Ensure(World world)
    {
        var actions = world.Input.Actions;
        if (actions.Find(Table[0].Id) != null) return;
        foreach (var (id, label, key, button) in Table) actions.Add(id, label, key, button);
        Load(world);
    }

    /// <summary>Reads the stored bindings. A name this build does not know keeps the default; a stored table
    /// in which one key or button serves two actions (a hand-edited file) is dropped for the defaults.</summary>
    public static void Load(World world)
    {
        var actions = world.Input.Actions;
        var s = world.Settings;
        var all = actions.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            var key = a.Key;
            string keyName = s.GetString(KeyPrefix + a.Id + ".key", "");
            if (keyName.Length > 0)
            {
                if (keyName == "None") key = Key.None;
                else if (Enum.TryParse<Key>(keyName, out var k) && k > Key.None && k < Key.Count && !int.TryParse(keyName, out _)) key = k;
                else world.Log.Warning($"The stored key \"{keyName}\" for \"{a.Label}\" is not known; it stays on {InputNames.Of(a.Key)}.");
            }
            int button = a.Button;
            string padKey = KeyPrefix + a.Id + ".pad";
            if (s.HasKey(padKey))
            {
                int b = s.GetInt(padKey, a.Button);
                if (b >= InputAction.NoButton && b < GamepadButtons.Count) button = b;
            }
            actions.Restore(a, key, button);
        }
        if (HasClash(all))
        {
            world.Log.Warning("The stored controls give one key or button to two actions; the default controls are used.");
            actions.ResetToDefaults();
        }
    }

    /// <summary>Writes every binding to the settings (saved at the end of the frame).</summary>
    public static void Save(World world)
    {
        var all = world.Input.Actions.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            world.Settings.SetString(KeyPrefix + a.Id + ".key", a.Key.ToString());
            if (a.HasButton) world.Settings.SetInt(KeyPrefix + a.Id + ".pad", a.Button);
        }
    }

    private static bool HasClash(IReadOnlyList<InputAction> all)
    {
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                if (all[i].Key != Key.None && all[i].Key == all[j].Key) return true;
                if (all[i].HasButton && all[j].HasButton && all[i].Button >= 0 && all[i].Button == all[j].Button) return true;
            }
        return false;
    }
}
