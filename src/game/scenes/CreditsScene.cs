/*
 * Builds the credits scene for both game variants, which share one builder and differ only in the
 * epilogue line. The builder lays out the night scenery, then two separate groups: the rolling
 * names with their music, and a closing tableau that starts switched off. A final_credits
 * component on a third object receives both groups and the sounds, and runs the sequence from
 * there. Nothing here runs per frame; this code only creates objects and wires their references.
 */
using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes;

/// <summary>
/// The credits: the names roll up over a dark, foggy clearing for ten seconds, then the Umbrel
/// steps out of the fog with a sting and, five seconds later, the companion game's store page opens.
/// "credits_normal" ends the normal variant, "credits" the VR variant.
/// </summary>
public static class CreditsScene
{
    /// <summary>
    /// The text itself decides the styling: the first entry is the title, an entry without
    /// lowercase letters is a heading, and an empty one is a gap. ".NET, Raylib-cs and Jitter2"
    /// stays a plain line because of its lowercase letters.
    /// </summary>
    public static readonly string[] Roll =
    {
        "UMBREL",
        "a night in the forest",
        "",
        "DESIGN AND DIRECTION",
        "The Umbrel team",
        "",
        "THE FOREST, THE HOUSE AND THE PAGES",
        "grown from seeds by the game's own code",
        "",
        "THE UMBREL",
        "three metres of patience",
        "",
        "SOUND AND MUSIC",
        "synthesised one note at a time",
        "",
        "BUILT WITH",
        ".NET, Raylib-cs and Jitter2",
        "",
        "Thank you for playing",
    };

    public static void BuildNormal(Scene scene) => Build(scene, "You left the forest.");
    public static void BuildVr(Scene scene) => Build(scene, "You took the viewer off. It is still there.");

    private static void Build(Scene scene, string epilogue)
    {
        FlowScenery.NightCamera(scene, new Vector3(0, 1.6f, 0), new Vector3(0, 1.8f, 10f), fogDensity: 0.08f);
        FlowScenery.Moon(scene, 0.2f);
        FlowScenery.Ground(scene, new Vector3(0, 0, 20), new Vector2(60, 50));
        FlowScenery.Treeline(scene, 913, 30, 6f, 40f, 22f, 3.5f);
        FlowScenery.FogBanks(scene, new Vector3(0, 0, 4), 3, 40f, 5f, 4f, 0.18f);
        scene.Create("Pointer").AddComponent<FreeCursor>();

        var rolling = scene.Create("Credits roll");
        var roll = rolling.AddComponent<CreditsRoll>();
        roll.speed = 95f;
        for (int i = 0; i < Roll.Length; i++)
        {
            string line = Roll[i];
            // A blank entry makes no label but still uses up its index, so the next line sits 88
            // units below the last one instead of 44.
            if (line.Length == 0) continue;
            bool heading = i == 0 || string.Equals(line, line.ToUpperInvariant(), StringComparison.Ordinal);
            // Lines are 44 units apart, with 40 extra below the big title: entry 1 lands at 84 and
            // the last, entry 18, at 832.
            FlowScenery.Label(scene, "line", line, i == 0 ? 72 : heading ? 26 : 22,
                i == 0 ? FlowScenery.Bone : heading ? FlowScenery.Blood : FlowScenery.Bone.WithAlpha(0.85f),
                ScreenAnchor.Center, new Vector2(0, i * 44f + (i > 0 ? 40f : 0f)), rolling.Transform);
        }
        FlowScenery.Loop(scene, "Credits music", GameAssets.CreditsAmbience, 0.6f).GameObject.Transform.SetParent(rolling.Transform, false);

        var closing = scene.Create("Closing");
        // Turned 180 degrees to face back towards the camera at the origin, with the red lamp
        // between them.
        GameAssets.Stalker.Spawn(scene, "Umbrel", new Vector3(0.4f, 0, 7f), Mathx.Euler(0, 180f, 0), closing.Transform);
        FlowScenery.Lamp(scene, "Red glow", new Vector3(0, 2.6f, 4.5f), new Color(0.9f, 0.12f, 0.08f), 1.6f, 9f, closing.Transform);
        FlowScenery.Label(scene, "The end", "THE END", 80, FlowScenery.Blood, ScreenAnchor.Center, new Vector2(0, -200), closing.Transform);
        FlowScenery.Label(scene, "Epilogue", epilogue, 26, FlowScenery.Bone, ScreenAnchor.Center, new Vector2(0, -130), closing.Transform);
        var status = closing.AddComponent<StorePageStatus>();
        status.line = FlowScenery.Label(scene, "Next", "KOLV is waiting - its store page opens in a moment.", 22,
            FlowScenery.Bone.WithAlpha(0.8f), ScreenAnchor.BottomCenter, new Vector2(0, -100), closing.Transform);
        // Starts empty, 32 units below the status line, so an address shown here follows the colon
        // that ends failedText.
        status.address = FlowScenery.Label(scene, "Address", "", 20, FlowScenery.Bone.WithAlpha(0.8f), ScreenAnchor.BottomCenter,
            new Vector2(0, -68), closing.Transform);
        status.openedText = "KOLV's store page is open in your browser.";
        status.failedText = "No browser could open KOLV's store page. Find it at:";
        BindingPrompt.On(FlowScenery.Label(scene, "Way out", "", 16, FlowScenery.Bone.WithAlpha(0.5f),
            ScreenAnchor.BottomCenter, new Vector2(0, -30), closing.Transform), "{pause}: pause and back to the menu");
        // Switched off only once its children are in place, so the whole ending stays hidden
        // together during the roll.
        closing.SetActive(false);

        // Sits on its own object, outside both groups, so switching either of them off does not
        // stop it.
        var credits = scene.Create("Credits").AddComponent<final_credits>();
        credits.a = rolling;
        credits.b = closing;
        credits.door = GameAssets.DoorCreak;
        credits.suspense = GameAssets.Sting;
        credits.doorsource = FlowScenery.OneShots(scene, "Door");
        credits.suspensesource = FlowScenery.OneShots(scene, "Suspense");
    }
}
