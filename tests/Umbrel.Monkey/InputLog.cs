using System.Numerics;
using Umbrel.Engine.Controls;

namespace Umbrel.Monkey;

/// <summary>
/// Every frame's input, as the world polled it, in a compact binary form: what a replay feeds back to a
/// new world to see the same run again.
/// </summary>
public sealed class InputLog
{
    private const int KeyBytes = ((int)Key.Count + 7) / 8;
    // keys, mouse buttons, pad buttons (2 bytes), connected, then nine floats
    public const int FrameBytes = KeyBytes + 1 + 2 + 1 + 9 * 4;
    private static readonly byte[] Magic = "UMBRINPUT1"u8.ToArray();

    private readonly List<byte[]> _frames = new();

    public int Count => _frames.Count;

    public void Add(InputFrame f)
    {
        var b = new byte[FrameBytes];
        for (int k = 0; k < (int)Key.Count; k++) if (f.Keys[k]) b[k / 8] |= (byte)(1 << (k % 8));
        int at = KeyBytes;
        for (int m = 0; m < f.MouseButtons.Length; m++) if (f.MouseButtons[m]) b[at] |= (byte)(1 << m);
        at++;
        int pad = 0;
        for (int g = 0; g < f.GamepadButtons.Length; g++) if (f.GamepadButtons[g]) pad |= 1 << g;
        b[at++] = (byte)pad; b[at++] = (byte)(pad >> 8);
        b[at++] = f.GamepadConnected ? (byte)1 : (byte)0;
        Span<float> v = stackalloc float[] { f.MousePosition.X, f.MousePosition.Y, f.MouseDelta.X, f.MouseDelta.Y, f.MouseWheel,
            f.LeftStick.X, f.LeftStick.Y, f.RightStick.X, f.RightStick.Y };
        foreach (var x in v) { BitConverter.TryWriteBytes(b.AsSpan(at), x); at += 4; }
        _frames.Add(b);
    }

    public void Read(int index, InputFrame f)
    {
        var b = _frames[index];
        for (int k = 0; k < (int)Key.Count; k++) f.Keys[k] = (b[k / 8] & (1 << (k % 8))) != 0;
        int at = KeyBytes;
        for (int m = 0; m < f.MouseButtons.Length; m++) f.MouseButtons[m] = (b[at] & (1 << m)) != 0;
        at++;
        int pad = b[at] | (b[at + 1] << 8);
        at += 2;
        for (int g = 0; g < f.GamepadButtons.Length; g++) f.GamepadButtons[g] = (pad & (1 << g)) != 0;
        f.GamepadConnected = b[at++] != 0;
        float F() { float x = BitConverter.ToSingle(b, at); at += 4; return x; }
        f.MousePosition = new Vector2(F(), F());
        f.MouseDelta = new Vector2(F(), F());
        f.MouseWheel = F();
        f.LeftStick = new Vector2(F(), F());
        f.RightStick = new Vector2(F(), F());
    }

    public void Save(string path)
    {
        using var fs = File.Create(path);
        fs.Write(Magic);
        fs.Write(BitConverter.GetBytes(_frames.Count));
        foreach (var b in _frames) fs.Write(b);
    }

    public static InputLog Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < Magic.Length + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException($"{path} is not an input log of this version");
        int count = BitConverter.ToInt32(bytes, Magic.Length);
        int at = Magic.Length + 4;
        if (count < 0 || bytes.Length != at + (long)count * FrameBytes) throw new InvalidDataException($"{path} is cut short or too long");
        var log = new InputLog();
        for (int i = 0; i < count; i++, at += FrameBytes) log._frames.Add(bytes.AsSpan(at, FrameBytes).ToArray());
        return log;
    }
}

/// <summary>The monkey's hands: the brain fills <see cref="Next"/> before each frame, the world polls it, and it is logged.</summary>
public sealed class MonkeyInput : IInputSource
{
    public InputFrame Next { get; } = new();
    public InputLog? Record { get; set; }

    public void Poll(InputFrame frame)
    {
        frame.CopyFrom(Next);
        Record?.Add(frame);
    }
}

/// <summary>Plays a logged run back, frame by frame; past its end no device is touched.</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly InputLog _log;
    private int _at;

    public ReplayInput(InputLog log) { _log = log; }

    public void Poll(InputFrame frame)
    {
        if (_at < _log.Count) _log.Read(_at++, frame);
        else frame.Clear();
    }
}
