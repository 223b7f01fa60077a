using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Game.PageHunt;

namespace Umbrel.Monkey;

/// <summary>
/// A fingerprint of a world's state: the scene, the clock, every object's name, activity and transform (bit
/// for bit), the player's health and the page counters. Built without string.GetHashCode, which differs
/// between processes.
/// </summary>
public static class StateHash
{
    public static ulong Of(World world)
    {
        var h = new Fnv();
        h.Add(world.Scenes.ActiveSceneName);
        h.Add(world.Time.FrameCount);
        h.Add(world.Time.TimeAsDouble);
        foreach (var go in world.CurrentScene.Objects)
        {
            if (go.IsDestroyed) continue;
            h.Add(go.Name);
            h.Add(go.ActiveSelf ? 1 : 0);
            var t = go.Transform;
            h.Add(t.LocalPosition);
            h.Add(t.LocalRotation);
            h.Add(t.LocalScale);
        }
        foreach (var p in world.FindObjectsOfType<PlayerHealth>()) h.Add(p.health);
        h.Add(CollectPapers.papers);
        h.Add(ScoreManager.score);
        h.Add(scoreManagerDreams.scoreDos);
        return h.Value;
    }

    /// <summary>The same state as text, an object a line, to see where two runs part.</summary>
    public static IEnumerable<string> Describe(World world)
    {
        yield return $"{world.Scenes.ActiveSceneName} frame {world.Time.FrameCount} time {world.Time.TimeAsDouble:R}";
        foreach (var go in world.CurrentScene.Objects)
        {
            if (go.IsDestroyed) continue;
            var t = go.Transform;
            yield return $"{go.Name} {go.ActiveSelf} {t.LocalPosition:R} {t.LocalRotation:R} {t.LocalScale:R}";
        }
        foreach (var p in world.FindObjectsOfType<PlayerHealth>()) yield return $"health {p.health:R}";
        yield return $"pages {CollectPapers.papers} {ScoreManager.score} {scoreManagerDreams.scoreDos}";
    }

    private struct Fnv
    {
        public ulong Value;
        public Fnv() { Value = 14695981039346656037UL; }

        private void Byte(byte b) { Value ^= b; Value *= 1099511628211UL; }

        public void Add(long v) { for (int i = 0; i < 8; i++) Byte((byte)(v >> (8 * i))); }
        public void Add(int v) => Add((long)v);
        public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
        public void Add(string s) { foreach (char c in s) { Byte((byte)c); Byte((byte)(c >> 8)); } Byte(0); }
    }
}
