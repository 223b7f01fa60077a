using Umbrel.Engine.Core;

namespace Umbrel.Game.Ads;

/// <summary>The VR video-ad service's kinds of ad; their names are what passes between the game and the service.</summary>
[Fixed("the VR video-ad service's own type names, passed as text")]
public enum VrAdType { smartwall = 0, vast2d = 1, vast3d = 2, overlay = 3 }

/// <summary>The names of <see cref="VrAdType"/>, made once.</summary>
public static class VrAdTypes
{
    private static readonly string[] Names = { "smartwall", "vast2d", "vast3d", "overlay" };

    public static string Name(VrAdType type) => Names[(int)type];

    public static bool TryParse(string name, out VrAdType type)
    {
        int i = Array.IndexOf(Names, name);
        type = (VrAdType)Math.Max(0, i);
        return i >= 0;
    }
}
