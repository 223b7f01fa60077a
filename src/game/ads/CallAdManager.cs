using Umbrel.Engine.Core;

namespace Umbrel.Game.Ads;

/// <summary>
/// The VR levels' way to the VR video-ad service: asks it for an ad of a kind (and makes that kind the
/// current one), and shows the cached ad of the current kind. Asks for a 360-degree ad a second after
/// the level starts.
/// </summary>
[Fixed]
public sealed class CallAdManager : Behaviour
{
    private IVrVideoAds? adInterface;

    protected override void Awake()
    {
        if (World.Services.TryGet<IVrVideoAds>(out var service)) adInterface = service;
        else Log.Warning("No VR video-ad service is registered; this level shows no VR ads.");
    }

    protected override void Start() => Invoke(nameof(call_Vast3D), 1f);

    public void call_Vast3D() => Call(VrAdType.vast3d);

    public void call_Vast2D() => Call(VrAdType.vast2d);

    public void call_Overlay() => Call(VrAdType.overlay);

    public void call_ShowCachedAd()
    {
        if (adInterface == null) return;
        adInterface.ShowCachedAd(VrAdTypes.Name(adInterface.CurrentAdType));
    }

    private void Call(VrAdType type)
    {
        if (adInterface == null) return;
        adInterface.RequestAd(VrAdTypes.Name(type));
        adInterface.CurrentAdType = type;
    }
}
