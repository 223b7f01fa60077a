using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Umbrel.Tests.Support;

namespace Umbrel.Tests.LevelEvents;

/// <summary>
/// A bare scene for the scripted events: trigger volumes in a row along x, one walker to send into them,
/// and a record of every sound started (clip name and volume).
/// </summary>
internal sealed class EventScene : IDisposable
{
    private int _volumes;
    private Action<Scene, EventScene>? _build;

    public EventScene(Action<Scene, EventScene> build, string[]? scenes = null, int at = 0)
    {
        _build = build;
        Host = TestHost.Start(s =>
        {
            Walker = s.Create("Player");
            Walker.Transform.Position = new Vector3(0, 0, -20);
            Walker.AddComponent<CharacterController>().Center = new Vector3(0, 0.9f, 0);
            _build!(s, this);
        }, scenes, at: at);
        Host.FrameTime = 0.02f;
        Host.World.Audio.VoiceStarted += v => Heard.Add($"{v.Clip.Name}@{v.Volume:0.##}");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameObject Walker { get; private set; } = null!;
    public List<string> Heard { get; } = new();

    /// <summary>A trigger volume with the component <typeparamref name="T"/>, on its own spot of the row.</summary>
    public T Volume<T>(Scene s, string name) where T : Behaviour, new()
    {
        var go = s.Create(name);
        go.Transform.Position = new Vector3(10f * _volumes++, 0, 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        return go.AddComponent<T>();
    }

    public static GameObject Thing(Scene s, string name, bool active = false)
    {
        var go = s.Create(name);
        go.SetActive(active);
        return go;
    }

    public static AudioSource Source(Scene s, string name) => s.Create(name).AddComponent<AudioSource>();

    public static AudioClip Clip(string name) => new(name, new float[4410]);

    /// <summary>Walks into the volume of <paramref name="c"/> and back out again.</summary>
    public void Enter(Component c)
    {
        Walker.Transform.Position = c.Transform.Position + new Vector3(0, -0.5f, 0);
        Host.Step(2);
        Walker.Transform.Position = new Vector3(0, 0, -20);
        Host.Step(2);
    }

    public void Seconds(float s) => Host.StepSeconds(s);

    public void Dispose() { _build = null; Host.Dispose(); }
}
