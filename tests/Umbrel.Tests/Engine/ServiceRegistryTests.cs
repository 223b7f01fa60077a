/*
 * Checks how services are registered and found by type, and how those that take part in frames
 * live along with a host. The first tests use a bare ServiceRegistry with small fakes; then
 * Services shows its built-in web opener. The last one hands a Services to a HeadlessHost,
 * replaces a service while the host is running, and disposes the host to see who is let go.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class ServiceRegistryTests
{
    private interface IBell { string Ring(); }

    private sealed class Bell(string sound) : IBell { public string Ring() => sound; }

    /// <summary>Counts the frames it took part in, and whether it was let go.</summary>
    private sealed class Counter : IFrameService, IBell, IDisposable
    {
        /// <summary>
        /// Reachable as IBell and also a frame service, so replacing the bell must also change who
        /// gets the frames.
        /// </summary>
        public int Ticks, Guis;
        public bool Disposed;
        public void Tick(World world) => Ticks++;
        public void OnGui(World world) => Guis++;
        public string Ring() => "tick";
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_service_is_found_by_the_type_it_was_registered_as_and_a_new_registration_replaces_it()
    {
        var registry = new ServiceRegistry();
        registry.Register<IBell>(new Bell("dong"));
        Assert.Equal("dong", registry.Get<IBell>().Ring());
        Assert.False(registry.TryGet<Bell>(out _)); // asked for by its class, it was never registered as that

        registry.Register<IBell>(new Bell("ding"));
        Assert.True(registry.TryGet<IBell>(out var bell));
        Assert.Equal("ding", bell.Ring());
    }

    [Fact]
    public void Asking_for_a_service_nobody_registered_says_which_one_is_missing()
    {
        var registry = new ServiceRegistry();
        Assert.False(registry.TryGet<IBell>(out var none));
        Assert.Null(none);
        var ex = Assert.Throws<InvalidOperationException>(() => registry.Get<IBell>());
        Assert.Contains("No IBell service is registered", ex.Message);
        // A null is refused when registering, not later when somebody asks for the service.
        Assert.Throws<ArgumentNullException>(() => registry.Register<IBell>(null!));
    }

    [Fact]
    public void A_world_without_a_web_opener_of_its_own_refuses_every_page()
    {
        var services = new Services();
        // Get does not throw on fresh Services, so an opener is there from the start; it answers
        // false.
        Assert.False(services.Get<IWebOpener>().Open("https://example.com/"));
    }

    [Fact]
    public void Registered_frame_services_take_part_in_every_frame_until_replaced_and_are_let_go_with_the_world()
    {
        var first = new Counter();
        var added = new Counter();
        var services = new Services();
        // Registered only as IBell, yet it gets the frames: what counts is that the object is an
        // IFrameService, not the type it is registered as.
        services.Register<IBell>(first);
        services.AddFrameService(added);
        var host = new HeadlessHost(new BuildList().Add(0, "A", _ => { }), new WorldOptions { Services = services });
        host.Step(3);
        Assert.Equal((3, 3), (first.Ticks, first.Guis));

        var second = new Counter();
        services.Register<IBell>(second);
        host.Step(2);
        // The replaced counter stays at 3 while the new one starts from zero and gets only the
        // last two frames. The one added by AddFrameService has no type to be replaced under and
        // runs through all five.
        Assert.Equal((3, 3), (first.Ticks, first.Guis));
        Assert.Equal((2, 2), (second.Ticks, second.Guis));
        Assert.Equal(5, added.Ticks);

        host.Dispose();
        Assert.True(second.Disposed && added.Disposed);
        Assert.False(first.Disposed); // it left the frames when it was replaced
    }
}
