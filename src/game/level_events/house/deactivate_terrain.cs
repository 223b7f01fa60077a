/*
 * Start looks up the terrain's two components, and the single firing hides the joint objects and
 * switches those components off, leaving the terrain object itself active.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>The ground falls away: the paths' joints go, and the terrain is neither drawn nor walked on.</summary>
[Fixed]
public sealed class deactivate_terrain : OneShotTrigger
{
    [RequiredReference] public GameObject? conections, intersections, terrain;
    private Terrain? drawing;
    private TerrainCollider? ground;

    protected override void Start()
    {
        drawing = terrain?.GetComponent<Terrain>();
        ground = terrain?.GetComponent<TerrainCollider>();
        // An unassigned terrain passes silently here; if just one component is missing, the other
        // is still switched off in Fire.
        if (terrain != null && (drawing == null || ground == null)) Log.Warning($"deactivate_terrain on {Name}: {terrain.Name} carries no terrain");
    }

    protected override void Fire()
    {
        Hide(conections, intersections);
        if (drawing != null) drawing.DrawTerrain = false;
        if (ground != null) ground.Enabled = false;
    }
}
