using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Umbrel.WindowTests.Harness;

/// <summary>An Xvfb of a test's own (without access control), on a display number it picks itself.</summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _process;

    /// <param name="extraArguments">Server options, for example "-extension GLX" for a display without OpenGL.</param>
    public PrivateXServer(params string[] extraArguments)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24" }) psi.ArgumentList.Add(a);
        foreach (var a in extraArguments) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        // Xvfb writes the display number it took once it accepts connections.
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Number = number;
    }

    public int Number { get; }
    public string Display => $":{Number}";
    public string SocketPath => $"/tmp/.X11-unix/X{Number}";

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(10_000); } }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>
/// A display in front of a real server that refuses connections the way a full server does ("Maximum number of
/// clients reached"): every one after the first <c>letThrough</c>, or, like a server started with an authority
/// file, any that comes while it resets after its last client left.
/// </summary>
public sealed class RefusingXDisplay : IDisposable
{
    public const string RefusalReason = "Maximum number of clients reached";

    private readonly Socket _listener;
    private readonly string _socketPath, _lockPath;
    private readonly string _target;
    private int _accepted, _open, _refused;
    private readonly int _letThrough;
    private readonly bool _resets;
    private long _resetUntil;

    /// <summary>How long the server stays deaf after its last client left, when it resets.</summary>
    public static readonly TimeSpan ResetTime = TimeSpan.FromSeconds(2);

    public RefusingXDisplay(PrivateXServer target, int letThrough = int.MaxValue, bool resetsWhenLastClientLeaves = false)
    {
        _target = target.SocketPath;
        _letThrough = letThrough;
        _resets = resetsWhenLastClientLeaves;
        Directory.CreateDirectory("/tmp/.X11-unix");
        // Claim a free display number the way X servers do, through its lock file.
        for (int n = 4000 + Random.Shared.Next(20000); ; n++)
        {
            var lockPath = $"/tmp/.X{n}-lock";
            if (File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            try
            {
                using var claim = new FileStream(lockPath, FileMode.CreateNew);
                claim.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException) { continue; }
            _lockPath = lockPath;
            Number = n;
            break;
        }
        _socketPath = $"/tmp/.X11-unix/X{Number}";
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _listener.Bind(new UnixDomainSocketEndPoint(_socketPath));
        _listener.Listen(16);
        new Thread(AcceptLoop) { IsBackground = true, Name = "refusing-x-display" }.Start();
    }

    public int Number { get; }
    public string Display => $":{Number}";
    /// <summary>Connections seen so far.</summary>
    public int Connections => Volatile.Read(ref _accepted);
    /// <summary>Connections refused so far.</summary>
    public int Refused => Volatile.Read(ref _refused);

    private void AcceptLoop()
    {
        while (true)
        {
            Socket client;
            try { client = _listener.Accept(); }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { return; }
            int n = Interlocked.Increment(ref _accepted);
            bool resetting = _resets && Volatile.Read(ref _open) == 0 && Environment.TickCount64 < Volatile.Read(ref _resetUntil);
            try
            {
                if (n <= _letThrough && !resetting) Forward(client);
                else { Interlocked.Increment(ref _refused); Refuse(client); }
            }
            catch (SocketException) { client.Dispose(); }
        }
    }

    private void Forward(Socket client)
    {
        var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Connect(new UnixDomainSocketEndPoint(_target));
        Interlocked.Increment(ref _open);
        Pump(client, server, ClientLeft);
        Pump(server, client, null);
    }

    private void ClientLeft()
    {
        if (Interlocked.Decrement(ref _open) == 0)
            Volatile.Write(ref _resetUntil, Environment.TickCount64 + (long)ResetTime.TotalMilliseconds);
    }

    private static void Pump(Socket from, Socket to, Action? ended) => new Thread(() =>
    {
        var buffer = new byte[65536];
        try
        {
            int n;
            while ((n = from.Receive(buffer)) > 0) to.Send(buffer, 0, n, SocketFlags.None);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        try { to.Shutdown(SocketShutdown.Both); } catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        ended?.Invoke();
    })
    { IsBackground = true }.Start();

    // The connection set-up's "failed" answer: status 0, the reason's length, protocol 11.0, then the reason padded to 4 bytes.
    private static void Refuse(Socket client)
    {
        var setup = new byte[12];
        client.Receive(setup);
        var reason = Encoding.ASCII.GetBytes(RefusalReason);
        int padded = (reason.Length + 3) / 4 * 4;
        var reply = new byte[8 + padded];
        reply[0] = 0;
        reply[1] = (byte)reason.Length;
        BitConverter.TryWriteBytes(reply.AsSpan(2), (ushort)11);
        BitConverter.TryWriteBytes(reply.AsSpan(4), (ushort)0);
        BitConverter.TryWriteBytes(reply.AsSpan(6), (ushort)(padded / 4));
        reason.CopyTo(reply, 8);
        client.Send(reply);
        client.Dispose();
    }

    public void Dispose()
    {
        _listener.Dispose();
        try { File.Delete(_socketPath); } catch (IOException) { }
        try { File.Delete(_lockPath); } catch (IOException) { }
    }
}
