using Umbrel.Engine.Platform;

namespace Umbrel.Tests.Support;

internal static class TestServices
{
    /// <summary>A world's services with the one registration a test needs.</summary>
    public static Services With<T>(T service) where T : class
    {
        var services = new Services();
        services.Register(service);
        return services;
    }
}
