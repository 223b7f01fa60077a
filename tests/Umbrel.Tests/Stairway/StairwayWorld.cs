using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.LevelEvents.Stairway;
using Umbrel.Game.Scenes;
using P = Umbrel.Game.Assets.StairwellPlan;

namespace Umbrel.Tests.Stairway;

/// <summary>
/// The game's stairway level on the headless host, with the game's services (the pause overlay
/// among them), a seed of the test's choosing and a small script to walk it.
/// </summary>
internal sealed class StairwayWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public StairwayWorld(int seed = 5)
    {
        var settings = SettingsStore.InMemory();
        Log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, Log);
        var list = GameBuildList.Create();
        Host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = Log, Services = services, Seed = seed },
            startScene: list.IndexOf("Stairway"));
    }

    public HeadlessHost Host { get; }
    public Log Log { get; }
    public World World => Host.World;
    public ScriptedInput Input => Host.Input;

    public MainGame Game => World.Find("Main")!.GetComponent<MainGame>()!;
    public Level Level => World.Find("Main")!.GetComponent<Level>()!;
    public HUDDisplay Hud => GameGlobals.hudDisplay!;
    public GameObject Player => GameGlobals.player!;
    public GameGlobals.MainGameState State => GameGlobals.mainGameState;

    public void Step(int frames = 1) => Host.Step(frames, Frame);
    public void Seconds(float seconds) => Host.StepSeconds(seconds, Frame);

    /// <summary>One frame with the key going down in it (it is up again in the next; a second press needs a frame between).</summary>
    public void Press(Key key) { Input.Press(key); Step(); }

    /// <summary>Runs the fade-in to its end: play has started.</summary>
    public void ToPlay()
    {
        for (int i = 0; i < 400 && State != GameGlobals.MainGameState.MAIN; i++) Step();
        if (State != GameGlobals.MainGameState.MAIN) throw new InvalidOperationException("The fade-in never ended.");
    }

    /// <summary>The stairway's floor templates as the level copied them, top to bottom.</summary>
    public List<string> Floors()
    {
        var names = new List<string>();
        foreach (var child in World.Find("Stairway")!.Transform.Children)
            if (child.GameObject.ActiveSelf) names.Add(child.GameObject.Name);
        return names;
    }

    /// <summary>
    /// Walks the player down the stairs through the real controls (the forward key held, the mouse
    /// turning towards the next point of the way) until <paramref name="until"/> holds or time runs out.
    /// </summary>
    public bool WalkDown(Func<bool> until, float maxSeconds = 120f)
    {
        var way = Waypoints();
        int next = 0;
        Input.Hold(Key.W);
        try
        {
            for (int frame = 0; frame < maxSeconds * 60; frame++)
            {
                if (until()) return true;
                var p = Player.Transform.Position;
                while (next < way.Count && Vector2.Distance(new Vector2(p.X, p.Z), way[next]) < 0.35f) next++;
                if (next >= way.Count) return until();
                var to = way[next] - new Vector2(p.X, p.Z);
                float want = MathF.Atan2(to.X, to.Y) * Mathx.Rad2Deg;
                float error = Mathx.Wrap360(want - Player.Transform.EulerAngles.Y + 180f) - 180f;
                float turn = Math.Clamp(error, -6f, 6f);
                Input.MoveMouse(new Vector2(turn / (PlayerRig.LookDegreesPerUnit * global::Umbrel.Engine.Controls.Input.MouseAxisPerPixel), 0));
                Step();
            }
            return until();
        }
        finally { Input.Release(Key.W); }
    }

    /// <summary>The way down, floor after floor: flight A, across the half landing, flight B, round the next landing.</summary>
    private static List<Vector2> Waypoints()
    {
        var way = new List<Vector2> { new(0f, -0.75f) };
        for (int floor = 0; floor < 10; floor++)
        {
            way.Add(new Vector2(-P.FlightCentreX, 0.1f));
            way.Add(new Vector2(-P.FlightCentreX, P.FlightLength + 0.35f));
            way.Add(new Vector2(0f, P.FlightLength + P.LandingDepth / 2));
            way.Add(new Vector2(P.FlightCentreX, P.FlightLength + 0.35f));
            way.Add(new Vector2(P.FlightCentreX, -0.1f));
            way.Add(new Vector2(0f, -0.75f));
        }
        return way;
    }

    /// <summary>Indices into the footstep sources, in the order they were started.</summary>
    public List<int> RecordSteps()
    {
        var sources = GameGlobals.sounds!.Transform.Find("footsteps")!.GameObject.GetComponents<AudioSource>();
        var played = new List<int>();
        World.Audio.VoiceStarted += v => { int i = Array.IndexOf(sources, v.Source); if (i >= 0) played.Add(i); };
        return played;
    }

    public void Dispose() => Host.Dispose();
}
