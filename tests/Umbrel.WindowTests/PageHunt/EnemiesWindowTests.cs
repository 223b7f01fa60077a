using Umbrel.Game.Assets;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Enemies;

namespace Umbrel.WindowTests.PageHunt;

[Collection("Window")]
public sealed class EnemiesWindowTests
{
    /// <summary>Stands the player on the road at <paramref name="z"/>, <paramref name="aside"/> off its middle, facing a point.</summary>
    private static void Stand(World world, float z, float aside, Vector3 lookAt)
    {
        var player = world.Find("Player")!;
        var at = EnemiesLayout.Road(z, aside, 0.05f);
        player.Transform.Position = at;
        player.Transform.LookAt(new Vector3(lookAt.X, at.Y, lookAt.Z));
    }

    [Fact]
    public void Scratch()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "Enemies", 960, 540);
        run.Step(2);
        // The creeper holds still wherever it is put.
        run.OnWindow(w => { w.Find("Enemy")!.GetComponent<EnemyScript>()!.enabled = false; return 0; });
        WindowRun.Save(run.Frame(90), "enemies-start");
        run.Step(600);

        run.OnWindow(w =>
        {
            var enemy = w.Find("Enemy")!;
            enemy.Transform.Position = EnemiesLayout.Road(40f, 0.8f, EnemiesLevel.CreeperCentre);
            enemy.GetComponent<EnemyScript>()!.health = 50f;
            Stand(w, 26f, 0f, enemy.Transform.Position);
            enemy.Transform.LookAt(w.Find("Player")!.Transform.Position);
            return 0;
        });
        WindowRun.Save(run.Frame(3), "enemies-creeper-static");
        run.OnWindow(w =>
        {
            var enemy = w.Find("Enemy")!;
            enemy.GetComponent<EnemyScript>()!.health = 100f;
            Stand(w, 34f, 0f, enemy.Transform.Position);
            return 0;
        });
        WindowRun.Save(run.Frame(3), "enemies-creeper-near");
        run.OnWindow(w => { Stand(w, 15f, 0f, w.Find("Enemy")!.Transform.Position); return 0; });
        WindowRun.Save(run.Frame(3), "enemies-creeper-25m");

        run.OnWindow(w =>
        {
            w.Find("Enemy")!.GetComponent<EnemyScript>()!.health = 100f;
            var watcher = w.Find("Watcher")!;
            Stand(w, EnemiesLevel.WatcherZ - 9f, 0f, watcher.Transform.Position);
            return 0;
        });
        WindowRun.Save(run.Frame(60), "enemies-watcher");

        run.OnWindow(w => { Stand(w, TrailTerrain.TunnelZ - 20f, 0f, EnemiesLayout.Road(TrailTerrain.TunnelZ)); return 0; });
        WindowRun.Save(run.Frame(3), "enemies-tunnel");

        run.OnWindow(w =>
        {
            var u = w.Find("Umbrel")!;
            Stand(w, EnemiesLevel.UmbrelZ - 10f, 0f, u.Transform.Position);
            return 0;
        });
        WindowRun.Save(run.Frame(3), "enemies-umbrel");

        run.OnWindow(w =>
        {
            var walker = w.FindIncludingInactive("Walker")!;
            walker.SetActive(true);
            Stand(w, EnemiesLevel.WalkerZ - 20f, 0f, walker.Transform.Position);
            return 0;
        });
        WindowRun.Save(run.Frame(3), "enemies-walker");
        run.OnWindow(w => { Stand(w, EnemiesLevel.EndZ - 20f, 0f, EnemiesLayout.Road(EnemiesLevel.EndZ + 6f)); return 0; });
        WindowRun.Save(run.Frame(3), "enemies-end");
    }
}
