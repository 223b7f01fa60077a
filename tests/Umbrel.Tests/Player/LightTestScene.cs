using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;

namespace Umbrel.Tests.Player;

/// <summary>A light with a flicker on it, and a record of its intensity frame by frame.</summary>
internal sealed class LightTestScene : IDisposable
{
    public LightTestScene(float intensity = 1f, float delay = 1e6f, float offset = 0f, float frameTime = 1f / 60f, int seed = 5)
    {
        Host = TestHost.Start(s =>
        {
            var go = s.Create("flashlight");
            Light = go.AddComponent<Light>();
            Light.Type = LightType.Spot;
            Light.Intensity = intensity;
            Flicker = go.AddComponent<FlashlightBasicFlicker>();
            Flicker.delayTimeBeforeEffect = delay;
            Flicker.delayTimeOffset = offset;
        }, options: new WorldOptions { Seed = seed });
        Host.FrameTime = frameTime;
        Host.Step(); // Start reads the normal intensity
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Light Light { get; private set; } = null!;
    public FlashlightBasicFlicker Flicker { get; private set; } = null!;

    public bool ReduceFlashing { set => PlayerSettings.SetReduceFlashing(World, value); }

    /// <summary>Intensity after each of <paramref name="frames"/> frames, with the game time of that frame.</summary>
    public List<(double Time, float Intensity)> Record(int frames)
    {
        var list = new List<(double, float)>(frames);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            list.Add((World.Time.TimeAsDouble, Light.Intensity));
        }
        return list;
    }

    /// <summary>The frames in which the intensity changed, with the value it changed to.</summary>
    public static List<(double Time, float Value)> Changes(double startTime, float startValue, List<(double Time, float Intensity)> record)
    {
        var changes = new List<(double, float)>();
        float last = startValue;
        foreach (var (t, v) in record)
            if (v != last) { changes.Add((t - startTime, v)); last = v; }
        return changes;
    }

    /// <summary>Times at which the brightness turned from falling to rising (+1) or back (-1).</summary>
    public static List<(double Time, int Direction)> Turns(float startValue, IEnumerable<(double Time, float Value)> record)
    {
        var turns = new List<(double, int)>();
        float last = startValue;
        int direction = 0;
        foreach (var (t, v) in record)
        {
            if (v == last) continue;
            int d = v > last ? 1 : -1;
            if (d != direction) turns.Add((t, d));
            direction = d;
            last = v;
        }
        return turns;
    }

    /// <summary>The most flashes (turns from darkening to brightening) inside any one second, ends included.</summary>
    public static int MostFlashesInASecond(float startValue, IEnumerable<(double Time, float Value)> record)
    {
        var rises = Turns(startValue, record).Where(t => t.Direction > 0).Select(t => t.Time).ToList();
        int most = 0;
        for (int i = 0; i < rises.Count; i++)
            most = Math.Max(most, rises.Skip(i).TakeWhile(r => r - rises[i] <= 1.0 + 1e-9).Count());
        return most;
    }

    /// <summary>Holds a mouse button for one frame and lets it go on the next.</summary>
    public static void TapMouse(HeadlessHost host, int button)
    {
        host.Input.HoldMouse(button);
        host.Step();
        host.Input.ReleaseMouse(button);
        host.Step();
    }

    public void Dispose() => Host.Dispose();
}
