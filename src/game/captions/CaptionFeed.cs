using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Engine.Ui;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Captions;

/// <summary>
/// Captions of the sounds that carry meaning, in every scene: each sound that starts is looked up in
/// <see cref="CaptionTable"/> and shown for a few seconds (a looping one for as long as it is heard), with
/// the side it is heard from by the same panning the sound itself gets. Drawn only while the player has
/// them on, at the size they chose, on a dark plate; the GUI pass lays them into each eye in the VR view.
/// </summary>
public sealed class CaptionFeed : IFrameService
{
    public const int MaxLines = 3;
    /// <summary>How long a caption stays after its sound started (or, for a loop, after it was last heard).</summary>
    public const float HoldSeconds = 3f;
    /// <summary>Quieter than this (as the scene plays it, whatever the player's volume) a sound is not captioned: a
    /// player would not hear it either.</summary>
    public const float Audible = 0.03f;
    /// <summary>How much louder a rising sound must be than the last time to be captioned again.</summary>
    public const float RiseStep = 0.08f;

    private struct Line
    {
        public CaptionEntry? Entry;
        public AudioVoice? Voice;
        public int VoiceId;
        public SoundSide Side;
        public float Until;
    }

    private struct Pending
    {
        public CaptionEntry Entry;
        public AudioVoice Voice;
        public int VoiceId;
        public SoundSide Side;
    }

    private readonly Line[] _lines = new Line[MaxLines];
    // Sounds whose loudness is known only after the frame that started them set it (the breathing).
    private readonly Pending[] _pending = new Pending[8];
    private int _pendingCount;
    // Sized for every clip a level plays, so a sound first heard late in the hunt does not grow them.
    private readonly Dictionary<AudioClip, CaptionEntry?> _known = new(128);
    private readonly Dictionary<CaptionEntry, float> _lastLevel = new(128);
    private World? _world;
    private Action<AudioVoice>? _onVoice;
    private Scene? _scene;
    private VrRig? _rig;
    private int _rigScan;

    /// <summary>In the stereo view the GUI is laid small into each eye: captions are drawn this much larger there.</summary>
    public const float StereoScale = 2.2f;

    public void Tick(World world)
    {
        if (_world != world)
        {
            if (_world != null && _onVoice != null) _world.Audio.VoiceStarted -= _onVoice;
            _world = world;
            _onVoice ??= OnVoiceStarted;
            world.Audio.VoiceStarted += _onVoice;
        }
        var audio = world.Audio;
        float now = world.Time.UnscaledTime;
        // A new scene starts with no captions of the last one and its own breathing.
        if (world.CurrentScene != _scene)
        {
            _scene = world.CurrentScene;
            Array.Clear(_lines);
            _lastLevel.Clear();
        }
        for (int i = 0; i < _pendingCount; i++)
        {
            var p = _pending[i];
            if (!p.Voice.Playing || p.Voice.Id != p.VoiceId) continue;
            float level = audio.SceneGainOf(p.Voice).Loudness;
            float last = _lastLevel.GetValueOrDefault(p.Entry);
            _lastLevel[p.Entry] = level;
            if (level >= Audible && level >= last + RiseStep) Show(p.Entry, p.Voice, p.Side, now);
        }
        _pendingCount = 0;
        if (audio.Paused) return;
        for (int i = 0; i < _lines.Length; i++)
        {
            ref var line = ref _lines[i];
            if (line.Entry == null) continue;
            var v = line.Voice;
            if (v != null && v.Playing && v.Id == line.VoiceId)
            {
                var ears = audio.SceneGainOf(v);
                if (ears.Loudness >= Audible)
                {
                    line.Side = ears.Side;
                    if (v.Loop) line.Until = MathF.Max(line.Until, now + 1f);
                }
            }
            if (now >= line.Until) line = default;
        }
    }

    private void OnVoiceStarted(AudioVoice voice)
    {
        var world = _world;
        if (world == null) return;
        if (!_known.TryGetValue(voice.Clip, out var entry))
        {
            entry = CaptionTable.For(voice.Clip);
            _known[voice.Clip] = entry;
        }
        if (entry == null) return;
        if (entry.Rule == CaptionRule.NotFromPlayer && voice.Source != null && IsPlayers(voice.Source.Transform)) return;
        var ears = world.Audio.SceneGainOf(voice);
        if (entry.Rule == CaptionRule.WhenRising)
        {
            if (_pendingCount < _pending.Length)
                _pending[_pendingCount++] = new Pending { Entry = entry, Voice = voice, VoiceId = voice.Id, Side = ears.Side };
            return;
        }
        if (ears.Loudness < Audible) return;
        Show(entry, voice, ears.Side, world.Time.UnscaledTime);
    }

    private static bool IsPlayers(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.GameObject.Tag == "Player") return true;
        return false;
    }

    private void Show(CaptionEntry entry, AudioVoice voice, SoundSide side, float now)
    {
        // The same sound again (the next footstep) renews its line; otherwise a free line, or the oldest.
        int slot = -1;
        for (int i = 0; i < _lines.Length && slot < 0; i++) if (_lines[i].Entry == entry) slot = i;
        for (int i = 0; i < _lines.Length && slot < 0; i++) if (_lines[i].Entry == null) slot = i;
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < _lines.Length; i++) if (_lines[i].Until < _lines[slot].Until) slot = i;
        }
        _lines[slot] = new Line { Entry = entry, Voice = voice, VoiceId = voice.Id, Side = side, Until = now + HoldSeconds };
    }

    /// <summary>What a line shows now, with its direction hint; null when the line is empty.</summary>
    public string? LineText(int slot) => _lines[slot].Entry?.For(_lines[slot].Side);

    public void OnGui(World world)
    {
        if (!PlayerSettings.Captions(world.Settings)) return;
        var gui = world.Gui;
        var screen = world.Screen;
        int size = CaptionFont(screen, PlayerSettings.CaptionSize(world.Settings));
        if (VrRig.FindActive(world, ref _rig, ref _rigScan) != null) size = (int)(size * StereoScale);
        float lineHeight = size * 1.45f, pad = size * 0.5f;
        float y = screen.Height * 0.82f;
        float now = world.Time.UnscaledTime;
        for (int i = _lines.Length - 1; i >= 0; i--)
        {
            ref var line = ref _lines[i];
            if (line.Entry == null) continue;
            string text = line.Entry.For(line.Side);
            float fade = Math.Clamp((line.Until - now) / 0.5f, 0f, 1f);
            float w = gui.MeasureText(text, size) + 2f * pad;
            var plate = new Rect((screen.Width - w) * 0.5f, y - lineHeight, w, lineHeight);
            gui.FillRect(plate, new Color(0f, 0f, 0f, 0.78f * fade));
            gui.Label(plate, text, TextAlign.Center, new Color(0.95f, 0.93f, 0.88f, fade), size);
            y -= lineHeight + size * 0.25f;
        }
    }

    /// <summary>The caption font in pixels for a size choice (0 small, 1 medium, 2 large).</summary>
    public static int CaptionFont(Screen screen, int sizeChoice)
    {
        float per = sizeChoice switch { 0 => 1f / 38f, 2 => 1f / 22f, _ => 1f / 29f };
        return Math.Max(14, (int)MathF.Round(screen.Height * per));
    }
}
