using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Assets;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// A floor plate that reads the number of the floor it hangs on, counted down from the top of the
/// stairway: every copy of a segment gets its own number though the segments are the same.
/// </summary>
public sealed class FloorSign : Behaviour
{
    /// <summary>Height of the first floor's landing; each floor below it is one further down.</summary>
    public float topY;
    [RequiredReference] private MeshRenderer? plate;

    public int Floor { get; private set; }

    protected override void Awake() => plate = GetComponent<MeshRenderer>();

    protected override void Start()
    {
        int floor = (int)MathF.Round((topY - Transform.Position.Y) / StairwellPlan.FloorHeight);
        Floor = Math.Clamp(floor, 0, StairwayTextures.SignCount - 1) + 1;
        var m = plate!.Material.Clone();
        int cell = Floor - 1;
        m.MainTextureOffset = new System.Numerics.Vector2(
            (cell % StairwayTextures.SignColumns) / (float)StairwayTextures.SignColumns,
            (cell / StairwayTextures.SignColumns) / (float)StairwayTextures.SignRows);
        plate.Material = m;
    }
}
