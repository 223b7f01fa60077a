using System.Numerics;
using Umbrel.Engine.Animation;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Doors;
using Umbrel.Game.LevelEvents.House;
using Umbrel.Game.LevelEvents.Stairway;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// The scares of the house, wired the way a player meets them after the last page: footsteps upstairs
/// from the porch on, the locked back door that sets the house going, the key by the television, the
/// stair behind the shut door where something waits at the top, the nursery upstairs, and behind the
/// house the spiders and the siren before the credits.
/// </summary>
internal static class ForestHouseEvents
{
    public sealed record Parts(final_door FinalDoor, key_obtained Key, ScareJump_Stairs Stairs, activate_spiders Finale, spider_move[] Giants);

    public static Parts Build(Scene scene, ForestHouse.Parts house, PlayerRigParts rig, WinObjects.Objects win, GameObject terrain)
    {
        Vector3 At(float x, float y, float z) => house.World(new Vector3(x, y, z));
        var player = rig.Player;

        // The player's breathing, which the events make louder and calmer.
        var breather = scene.Create("Breather", player.Transform);
        var breaths = new AudioSource?[2];
        for (int i = 0; i < 2; i++)
        {
            var b = breather.AddComponent<AudioSource>();
            b.Clip = GameAssets.Breaths[i];
            breaths[i] = b;
        }
        breather.AddComponent<BreathContoller>().breath = breaths;

        // Someone walks about in the store room upstairs from the moment the porch is reached.
        var ghoul = Sound(scene, "Ghoul", At(2.5f, ForestHouse.UpperFloorY + 0.3f, -2.6f), null, loop: false, active: false, far: 25f);
        var steps = ghoul.AddComponent<ghoul_sound>();
        steps.fuente = ghoul.GetComponent<AudioSource>();
        steps.musica = GameAssets.Footsteps;
        ghoul.GetComponent<AudioSource>()!.Volume = 12f; // the steps are played at 0.05: heard as a creak overhead
        Trigger(scene, "HouseStart", At(0f, 1f, -6.2f), new Vector3(2.4f, 2f, 1.2f)).AddComponent<monster_house1_initializer>().monster = ghoul;

        // A whisper at the door, and a minute later another, louder, then the end of the house's patience.
        var truth = Trigger(scene, "Whisper", At(0f, 1f, -4.2f), new Vector3(1.6f, 2f, 1f));
        var ts = truth.AddComponent<truesound>();
        ts.start_sound = GameAssets.ReversedVoices; ts.final_sound = GameAssets.Sting; ts.gameover = GameAssets.DoorSlam;
        ts.source_one = SceneDoors.SoundFrom(truth, 2f, 20f); ts.source_two = ts.source_one; ts.gamesource = house.ShutDoor.GetComponent<AudioSource>();
        ts.me = truth;

        // The locked back door of the bedroom.
        var finalDoor = SceneDoors.Hang<Door>(scene, "FinalDoor", At(ForestHouse.BackDoorAt.X, 0, ForestHouse.HalfDepth + 0.075f), 0f, hingeOnRight: false, tagged: false);
        finalDoor.EndAngle = 100f;
        var message = Caption(scene, "LockedMessage", "The door is locked.");
        var tvTrigger = Trigger(scene, "TvTrigger", At(3.6f, 1f, -2.2f), new Vector3(2.4f, 2f, 1.6f), active: false);
        var tv = GameAssets.Television.Spawn(scene, "Television", At(5.3f, 0f, -2.2f), Mathx.Euler(0, -90f, 0), isStatic: false);
        var tvScreen = tv.Transform.Children[1].GameObject;
        var stati = Sound(scene, "TvStatic", tv.Transform.Position + Vector3.UnitY, GameAssets.TvStatic, loop: true, active: false, far: 20f);
        stati.Transform.SetParent(tv.Transform);
        // The glass goes under the hiss, so the picture shows exactly while the static is heard.
        tvScreen.Transform.SetParent(stati.Transform);
        var baby = Sound(scene, "Baby", At(3f, 1f, 3f), GameAssets.BabyCry, loop: true, active: false, far: 30f);
        // Low in the room, so its red stays under the floor above and climbs the stair.
        var roomLight = PointLight(scene, "RoomGlow", At(3.4f, 1.4f, 2.2f), new Color(0.55f, 0.1f, 0.08f), 1f, 3.6f, active: false);
        var walls = Wall(scene, house, "BlockedWay", At(-3f, 0f, 1.6f));
        // The bedroom candle goes out flame and all.
        var candle = scene.World.Find("Candle")!.Transform.Parent!.GameObject;
        var boxA = MusicBoxAt(scene, "MusicBoxA", At(-5.4f, 0.6f, 1.2f));
        var boxB = MusicBoxAt(scene, "MusicBoxB", At(4.6f, 0f, -4.4f));
        var key = GameAssets.Key.Spawn(scene, "Key", At(4.4f, 0.03f, -2.2f), Mathx.Euler(0, 30f, 0), isStatic: false);
        var keyVolume = key.AddComponent<BoxCollider>();
        keyVolume.IsTrigger = true;
        keyVolume.Size = new Vector3(1.2f, 1.6f, 1.2f);
        key.Layer = LayerMask.IgnoreRaycastLayer;
        key.SetActive(false);
        var fd = Trigger(scene, "FinalDoorTrigger", At(ForestHouse.BackDoorAt.X, 1f, 4.2f), new Vector3(1.6f, 2f, 1.2f)).AddComponent<final_door>();
        fd.Door = finalDoor.GameObject; fd.Message = message; fd.Source = finalDoor.GetComponent<AudioSource>(); fd.sound = GameAssets.DoorCreak;
        fd.room = roomLight; fd.Baby = baby; fd.tvactivator = tvTrigger; fd.walls = walls; fd.rej = candle; fd.key = key; fd.mbsa = boxA; fd.mbsb = boxB;

        var tvc = tvTrigger.AddComponent<TvController>();
        tvc.stati = stati; tvc.musicbox = boxB;

        var ko = key.AddComponent<key_obtained>();
        ko.me = key; ko.message = Caption(scene, "KeyMessage", "You found a key.");
        ko.heartbeath = Sound(scene, "Heartbeat", player.Transform.Position, GameAssets.Heartbeat, loop: true, active: false, far: 0f, follow: player);
        // The voices come from the nursery overhead.
        ko.reverse = Sound(scene, "Reverse", At(-4.6f, ForestHouse.UpperFloorY + 1.2f, -1f), GameAssets.ReversedVoices, loop: true, active: false, far: 25f);
        ko.breather = breather; ko.musicbox = boxA; ko.hit = GameAssets.Sting; ko.hitsource = SceneDoors.SoundFrom(key, 3f, 30f);

        // Back in the bedroom the baby stops when the box in the hall falls quiet.
        Trigger(scene, "StopBox", At(-3f, 1f, -0.2f), new Vector3(1.2f, 2f, 0.8f)).AddComponent<stop_musicbox>().musicbox = boxB;

        // Marbles roll out from under the bedroom door as the hall is crossed; at the bed a skull has dropped on the pillow instead.
        var balls = Balls(scene, At(ForestHouse.RoomDoorAt.X, 0f, ForestHouse.RoomDoorAt.Z - 0.35f));
        Trigger(scene, "Balls", At(-1.9f, 1f, -3.7f), new Vector3(3.8f, 2f, 0.9f)).AddComponent<balls_activator>().balls = balls;
        var skull = Skull(scene, At(-4.2f, 0.62f, 4.35f));
        var sf = Trigger(scene, "SkullFall", At(-4.2f, 1f, 2.2f), new Vector3(2f, 2f, 1f)).AddComponent<skull_fall>();
        sf.Skull = skull; sf.balls = balls;

        // By the door that stays shut: a heartbeat and two shrieks from behind it.
        var db = Trigger(scene, "BehindTheDoor", At(1.6f, 1f, -2.2f), new Vector3(1.2f, 2f, 2f)).AddComponent<destroymebabyone>();
        db.beat = Sound(scene, "Beat", At(3f, 1f, 0.5f), GameAssets.Heartbeat, loop: true, active: false, far: 12f);
        db.scarejumpsoundone = Sound(scene, "ShriekOne", At(3f, 1.6f, 0.2f), GameAssets.FlashShriek, loop: false, active: false, far: 25f);
        db.scarejumpsoundtwo = Sound(scene, "ShriekTwo", At(4f, 1.6f, 1f), GameAssets.GhastShriek, loop: false, active: false, far: 25f);
        db.me = db.GameObject;

        // At the new wall the baby falls silent and something knocks inside it; the wall is gone 10 s later.
        var knocking = Sound(scene, "Knocking", At(-3f, 1.2f, 1.6f), GameAssets.WoodKnock, loop: true, active: false, far: 10f);
        var wa = Trigger(scene, "WallSounds", At(-3f, 1f, 0.9f), new Vector3(2f, 2f, 0.8f)).AddComponent<wall_activate>();
        wa.sound = knocking; wa.soundtodeactivate = baby;
        walls.AddComponent<wall_deactivate>().me = walls;
        var wallVolume = walls.AddComponent<BoxCollider>();
        wallVolume.IsTrigger = true;
        wallVolume.Size = new Vector3(2f, 2f, 2.4f);
        wallVolume.Center = new Vector3(0, 1f, 0);

        // The door that stays shut gives way only after the bedroom door has moved on its own: trying it
        // shows a spot by the bed, and standing there swings the bedroom door.
        var byTheBed = Trigger(scene, "RoomDoorActivator", At(-2.2f, 1f, 2.6f), new Vector3(1.2f, 2f, 1.2f), active: false);
        var ar = byTheBed.AddComponent<activator_room>();
        ar.Door = house.RoomDoor.GameObject; ar.Source = house.RoomDoor.GetComponent<AudioSource>(); ar.sound = GameAssets.DoorCreak; ar.me = byTheBed;
        var aa = Trigger(scene, "ShutDoorActivator", At(ForestHouse.ShutDoorAt.X, 1f, -1.7f), new Vector3(1.4f, 2f, 1f)).AddComponent<activate_activator>();
        aa.activator = byTheBed; aa.Door = house.ShutDoor.GameObject; aa.Source = house.ShutDoor.GetComponent<AudioSource>(); aa.sound = GameAssets.DoorCreak;

        var stairs = Stairs(scene, house, rig, At);
        var finale = Yard(scene, house, rig, win, At, finalDoor, out var giants);
        return new Parts(fd, ko, stairs, finale, giants);
    }

    // ---- the stair up from the shut room ----

    private static ScareJump_Stairs Stairs(Scene scene, ForestHouse.Parts house, PlayerRigParts rig, Func<float, float, float, Vector3> at)
    {
        float mid = ForestHouse.StairMidX, up = ForestHouse.UpperFloorY;
        var creaks = Sound(scene, "StairSounds", at(mid, 1.6f, 1.2f), GameAssets.DoorCreak, loop: true, active: false, far: 15f);
        // It waits at the head of the stair, stooped under the ceiling, looking down the flight.
        var figure = GameAssets.Stalker.Spawn(scene, "StairFigure", at(mid, up, 4.5f), Mathx.Euler(0, 180f, 0), isStatic: false);
        figure.Transform.LocalScale = new Vector3(0.75f);
        figure.SetActive(false);
        var light = PointLight(scene, "StairLight", at(mid, up + 2.1f, 3.7f), new Color(0.8f, 0.88f, 1f), 2.6f, 5f, active: false);
        var fader = scene.Create("StairFader");
        var overlay = fader.AddComponent<ScreenOverlay>();
        overlay.Material = new Material("stair_fader", ShaderKind.UnlitNoFog) { Transparent = true, Color = new Color(0.5f, 0.5f, 0.5f, 0f) };
        overlay.Order = 5;
        fader.SetActive(false);
        // When the grey clears the player stands in the nursery, the candle and the cot just ahead.
        var waking = scene.Create(NurseryWakingName);
        waking.Transform.Position = at(-3f, up + 0.05f, -4.3f);

        float scareZ = 2.1f;
        var scareGo = Trigger(scene, "ScareJumpStairs", at(mid, ForestHouse.StairLine(scareZ) + 1.1f, scareZ), new Vector3(ForestHouse.StairWidth, 2.2f, 1f), active: false);
        scareGo.AddComponent<AudioSource>();
        var scare = scareGo.AddComponent<ScareJump_Stairs>();
        scare.shockaudio = GameAssets.GhastShriek; scare.LightScareJump = light; scare.ScareJump = figure; scare.FaderObject = fader;
        scare.Character = rig.Player; scare.X = waking;
        // At the foot of the stair, entered from its open side.
        const float footFrom = 4.2f;
        var start = Trigger(scene, "StartStairs", at((footFrom + ForestHouse.StairRight) / 2, 1.1f, ForestHouse.StairFoot + 0.5f),
            new Vector3(ForestHouse.StairRight - footFrom, 2.2f, 1.2f)).AddComponent<Start_Stairs>();
        start.Sounds = creaks; start.ScareJumpStairs = scareGo; start.Breather = rig.Player;
        // Out in the yard the house lets go of the stair: its creaking stops, and a door slams.
        var gone = Trigger(scene, "EliminateStairs", at(ForestHouse.BackDoorAt.X + 1.5f, 1f, ForestHouse.HalfDepth + 6f), new Vector3(3f, 2f, 1f)).AddComponent<eliminate_stairs_1>();
        gone.stairs = house.Staircase; gone.sounds = creaks; gone.main = light; gone.him = figure; gone.me = gone.GameObject;
        gone.source = SceneDoors.SoundFrom(gone.GameObject, 3f, 30f); gone.sound = GameAssets.DoorSlam;
        return scare;
    }

    /// <summary>Where the stair scare leaves the player: the nursery upstairs.</summary>
    public const string NurseryWakingName = "NurseryWaking";

    // ---- behind the house: the spiders, the siren, the credits ----

    private static activate_spiders Yard(Scene scene, ForestHouse.Parts house, PlayerRigParts rig, WinObjects.Objects win,
        Func<float, float, float, Vector3> at, Door finalDoor, out spider_move[] giants)
    {
        // The door bangs shut behind the player and the lights of the way in go out.
        var over = Trigger(scene, "HouseIsOver", at(ForestHouse.BackDoorAt.X, 1f, ForestHouse.HalfDepth + 2f), new Vector3(2.4f, 2f, 1f)).AddComponent<thehouseisover>();
        over.Source = finalDoor.GetComponent<AudioSource>(); over.sound = GameAssets.DoorSlam;
        var p = win.Path;
        (over.a, over.b, over.c, over.d, over.e, over.f, over.g, over.h, over.i, over.j, over.k, over.l, over.m) =
            (p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7], p[8], p[9], p[10], p[11], win.Lamp);

        // Out of the door, the Umbrel stands at the edge of the trees with its static; a step on, it is gone.
        var watcher = GameAssets.Stalker.Spawn(scene, "Watcher", ForestLevel.OnGround(at(2f, 0, ForestHouse.HalfDepth + 22f).X, at(2f, 0, ForestHouse.HalfDepth + 22f).Z), Mathx.Euler(0, 180f, 0), isStatic: false);
        watcher.SetActive(false);
        var hiss = scene.Create("WatcherStatic");
        var noise = hiss.AddComponent<ScreenOverlay>();
        noise.Material = GameAssets.CreateStaticOverlayMaterial();
        noise.Material.Color = new Color(0.8f, 0.8f, 0.82f, 0.3f);
        noise.Order = 1;
        hiss.SetActive(false);
        var seen = Trigger(scene, "UmbrelWatches", at(ForestHouse.BackDoorAt.X, 1f, ForestHouse.HalfDepth + 0.9f), new Vector3(1.6f, 2f, 0.8f)).AddComponent<umbrel_activer>();
        seen.umbrel = watcher; seen.static_screen = hiss;
        var unseen = Trigger(scene, "UmbrelGone", at(ForestHouse.BackDoorAt.X, 1f, ForestHouse.HalfDepth + 3.2f), new Vector3(1.6f, 2f, 0.8f)).AddComponent<deactivte_umbrel>();
        unseen.umbrel = watcher; unseen.static_screen = hiss; unseen.me = unseen.GameObject;
        unseen.source = SceneDoors.SoundFrom(unseen.GameObject, 3f, 30f); unseen.sound = GameAssets.Sting;

        var swarm = new GameObject?[16];
        var rng = new Rng(GameAssets.Seed + 960);
        for (int i = 0; i < swarm.Length; i++)
        {
            float x = rng.Range(-7f, 7f), z = ForestHouse.HalfDepth + rng.Range(5f, 14f);
            var wp = at(x, 0f, z);
            var s = GameAssets.Spider.Spawn(scene, "spider", ForestLevel.OnGround(wp.X, wp.Z, 0.02f), Mathx.Euler(0, rng.Range(0f, 360f), 0), isStatic: false);
            s.Transform.LocalScale = new Vector3(2.2f);
            s.SetActive(false);
            swarm[i] = s;
        }
        giants = new spider_move[2];
        var giantObjects = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var wp = at(i == 0 ? -9f : 9f, 0f, ForestHouse.HalfDepth + 26f);
            var g = scene.Create(i == 0 ? "GiantSpiderA" : "GiantSpiderB");
            g.Transform.Position = ForestLevel.OnGround(wp.X, wp.Z, 0.1f);
            var body = GameAssets.Spider.Spawn(scene, "body", g.Transform.Position, Quaternion.Identity, g.Transform, isStatic: false);
            body.Transform.LocalScale = new Vector3(16f);
            GiantsLook(scene, g, body);
            var anim = g.AddComponent<Animator>();
            anim.AddState(new AnimationState("Idle", 2f, (o, t) => Crouch(o, t, 0.02f), loop: true), isDefault: true);
            anim.AddState(new AnimationState("Walk", 0.5f, (o, t) => Crouch(o, t, 0.12f), loop: true));
            anim.AddTransition(null, "Walk", "Walk");
            var speed = g.AddComponent<animSpeed>();
            speed.clipName = "Walk";
            speed.s = 0.6f;
            var fade = scene.Create(g.Name + "Fader");
            var overlay = fade.AddComponent<ScreenOverlay>();
            overlay.Material = new Material("spider_fader", ShaderKind.UnlitNoFog) { Transparent = true, Color = new Color(0.05f, 0.02f, 0.02f, 0f) };
            overlay.Order = 4;
            fade.SetActive(false);
            var mover = g.AddComponent<spider_move>();
            mover.Player = rig.Player.Transform; mover.anim = anim; mover.FaderObject = fade;
            mover.colourPicker = new Color(0.05f, 0.02f, 0.02f, 0f);
            // It comes close before the dark closes over the view.
            mover.MaxDist = 6;
            mover.MinDist = 3;
            g.SetActive(false);
            giants[i] = mover;
            giantObjects[i] = g;
        }
        var finaleGo = Trigger(scene, "Spiders", at(0f, 1f, ForestHouse.HalfDepth + 5f), new Vector3(14f, 3f, 1.5f));
        var finale = finaleGo.AddComponent<activate_spiders>();
        finale.spiders = swarm; finale.a = giantObjects[0]; finale.b = giantObjects[1];
        finale.source = SceneDoors.SoundFrom(finaleGo, 4f, 40f); finale.sound = GameAssets.SpiderSkitter;
        var siren = scene.Create("Ambulance");
        siren.Transform.Position = at(0f, 2f, ForestHouse.HalfDepth + 60f);
        finale.sourceambulance = SceneDoors.SoundFrom(siren, 20f, 160f); finale.soundambulance = GameAssets.Siren;
        return finale;
    }

    /// <summary>
    /// The giant's eyes glow, and a pale light rides over its back: out of the trees it is a shape the
    /// player can read before the dark closes over the view.
    /// </summary>
    private static void GiantsLook(Scene scene, GameObject giant, GameObject body)
    {
        GiantEyes.Value.Spawn(scene, "eyes", body.Transform.Position, body.Transform.Rotation, body.Transform, isStatic: false).Transform.LocalScale = Vector3.One;
        ForestHouse.PointLight(scene, "GiantGlow", giant.Transform, new Vector3(0f, 2.6f, 1.2f), new Color(0.7f, 0.78f, 0.95f), 1.6f, 6.5f);
    }

    private static readonly Lazy<Model> GiantEyes = new(() => new Model("spider_eyes", new ModelPart("eyes", HouseMeshes.SpiderEyes(),
        new Material("spider_eyes", ShaderKind.Emissive) { Color = new Color(0.6f, 0.05f, 0.03f), Emission = new Color(0.9f, 0.12f, 0.06f) })));

    /// <summary>The giant's body dipping and rocking as its legs work.</summary>
    private static void Crouch(GameObject o, float t, float depth)
    {
        var body = o.Transform.Children.Count > 0 ? o.Transform.Children[0] : null;
        if (body == null) return;
        float phase = t * MathF.Tau;
        body.LocalPosition = new Vector3(0, 0.3f - depth * MathF.Abs(MathF.Sin(phase)), 0);
        body.LocalRotation = Mathx.Euler(depth * 40f * MathF.Sin(phase * 2f), 0, depth * 30f * MathF.Cos(phase));
    }

    // ---- small pieces ----

    private static GameObject Trigger(Scene scene, string name, Vector3 at, Vector3 size, bool active = true)
    {
        var go = scene.Create(name);
        go.Layer = LayerMask.IgnoreRaycastLayer;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        go.SetActive(active);
        return go;
    }

    private static GameObject Sound(Scene scene, string name, Vector3 at, AudioClip? clip, bool loop, bool active, float far, GameObject? follow = null)
    {
        var go = scene.Create(name, follow?.Transform);
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnAwake = clip != null;
        if (far > 0f) { s.SpatialBlend = 1f; s.MinDistance = 2f; s.MaxDistance = far; }
        go.SetActive(active);
        return go;
    }

    private static GameObject PointLight(Scene scene, string name, Vector3 at, Color colour, float intensity, float range, bool active)
    {
        var go = ForestHouse.PointLight(scene, name, null, at, colour, intensity, range);
        go.SetActive(active);
        return go;
    }

    private static GameObject Caption(Scene scene, string name, string text)
    {
        var go = scene.Create(name);
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.Anchor = ScreenAnchor.Center;
        label.Offset = new Vector2(0, 120f);
        label.FontSize = 30;
        label.Color = new Color(0.85f, 0.8f, 0.72f);
        go.SetActive(false);
        return go;
    }

    private static GameObject MusicBoxAt(Scene scene, string name, Vector3 at)
    {
        var box = GameAssets.MusicBox.Spawn(scene, name, at, Mathx.Euler(0, 20f, 0), isStatic: false);
        var source = SceneDoors.SoundFrom(box, 1.5f, 22f);
        source.Clip = GameAssets.MusicBoxMelody;
        source.Loop = true;
        source.PlayOnAwake = true;
        var start = box.AddComponent<musicbox_start>();
        start.source = source;
        start.sound = GameAssets.WoodKnock; // the lid knocks open as the tune starts
        box.SetActive(false);
        return box;
    }

    /// <summary>A papered wall across the bedroom's way to the bed's far side: the room is not the room it was.</summary>
    private static GameObject Wall(Scene scene, ForestHouse.Parts house, string name, Vector3 at)
    {
        var wall = ForestHouse.Partition.Spawn(scene, name, at, Quaternion.Identity, isStatic: false);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 3f, 0.12f);
        wall.GetComponent<BoxCollider>()!.Center = new Vector3(0, 1.5f, 0);
        wall.SetActive(false);
        return wall;
    }

    /// <summary>Marbles let go at the foot of the bedroom door, rolling out across the hall towards whoever comes in.</summary>
    private static GameObject Balls(Scene scene, Vector3 at)
    {
        var set = scene.Create("Marbles");
        set.Transform.Position = at;
        var rng = new Rng(GameAssets.Seed + 961);
        var kinds = ForestHouse.Marbles;
        for (int i = 0; i < 11; i++)
        {
            var start = at + new Vector3(rng.Range(-0.45f, 0.45f), ForestHouse.MarbleRadius, rng.Range(-0.15f, 0.15f));
            var m = kinds[i % kinds.Count].Spawn(scene, "marble", start, Quaternion.Identity, set.Transform, isStatic: false);
            var roll = m.AddComponent<RollingMarble>();
            roll.Radius = ForestHouse.MarbleRadius;
            roll.Velocity = Vector3.Normalize(new Vector3(rng.Range(0f, 0.6f), 0f, -1f)) * rng.Range(1.0f, 1.5f);
        }
        set.SetActive(false);
        return set;
    }

    private static GameObject Skull(Scene scene, Vector3 at)
    {
        var skull = ForestHouse.SkullModel.Spawn(scene, "Skull", at, Mathx.Euler(0, 160f, 0), isStatic: false);
        skull.SetActive(false);
        return skull;
    }
}
