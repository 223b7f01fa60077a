using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes.Enemies;

namespace Umbrel.Tests.PageHunt;

/// <summary>
/// Pieces for the other enemies on <see cref="HuntScene"/>'s flat ground: the player's "Trigger"
/// volume and the creeping enemy, placed straight up the z axis from the player.
/// </summary>
internal static class EnemyRange
{
    /// <summary>The creeping enemy's object sits at the middle of its 2.2 m body.</summary>
    public const float CreeperCentre = HuntScene.GroundTop + 1.1f;

    /// <summary>The volume around the player's body that the enemy's line of sight looks for, as the enemy trail has it.</summary>
    public static GameObject Trigger(Scene scene, GameObject player) => EnemiesLevel.SightVolume(scene, player);

    /// <summary>A creeping enemy <paramref name="distance"/> along the z axis, facing the origin.</summary>
    public static EnemyScript Creeper(Scene scene, float distance, AudioClip? sting = null)
    {
        var go = scene.Create("Enemy");
        go.Transform.Position = new Vector3(0, CreeperCentre, distance);
        go.Transform.Rotation = Mathx.Euler(0, distance >= 0 ? 180f : 0f, 0);
        var shape = go.AddComponent<CapsuleCollider>();
        shape.Radius = 0.35f;
        shape.Height = 2.2f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 80f;
        body.FreezeRotation = true;
        var enemy = go.AddComponent<EnemyScript>();
        enemy.enemySightedSFX = sting ?? LongSilence("sting");
        return enemy;
    }

    /// <summary>A silent clip long enough that every play of it is still sounding when counted.</summary>
    public static AudioClip LongSilence(string name) => new(name, new float[22050 * 30]);

    /// <summary>Turns the player so the enemy stands <paramref name="degrees"/> off its view, to the right.</summary>
    public static void LookAside(HuntScene hunt, float degrees) => hunt.Player.Transform.Rotation = Mathx.Euler(0, -degrees, 0);
}
