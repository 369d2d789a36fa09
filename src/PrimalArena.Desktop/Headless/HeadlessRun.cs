using PrimalArena.Desktop.Platform;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Headless;

/// <summary>One headless run as the command line makes it: the single run and every seed of a sweep go through here, so they agree.</summary>
static class HeadlessRun
{
    /// <summary>A world with the game's content, the desktop's ad stand-in and in-memory settings.</summary>
    public static World CreateWorld(int seed, Action<LogLevel, string>? logWriter, Options? o = null)
    {
        var world = new World(seed: seed);
        world.Log.Writer = logWriter;
        world.AdHost = new LoggingAdHost(world.Log);
        Content.GameContent.Register(world);
        if (o != null) SetUpAds(world, o);
        return world;
    }

    /// <summary>
    /// The channel the command line asks for (else the build's) and the desktop ad host, with test views
    /// when asked or in a store channel. Nobody clicks in a headless run, so a test interstitial closes
    /// itself after two game seconds there. The world has the game's content already
    /// (<see cref="Content.GameContent.Register"/>), which holds the build's own channel, so only another
    /// channel is registered over it: reading the channel files is most of a world's making, and a sweep
    /// makes a world per seed.
    /// </summary>
    public static DesktopAdHost SetUpAds(World world, Options o)
    {
        var channel = o.Channel ?? Content.AdBuild.Channel;
        if (channel != Content.AdBuild.Channel) Content.AdContent.Register(world, channel);
        var ads = new DesktopAdHost(world, o.AdHostTestViews(Content.AdBuild.Channel));
        if (o.Headless) ads.AutoCloseFrames = (int)MathF.Ceiling(2f / o.FrameTime);
        world.AdHost = ads;
        return ads;
    }

    /// <summary>
    /// Runs the scene on a fixed clock until the seconds, the frame cap or (with the autopilot) the match's end.
    /// Without <paramref name="details"/> the report holds only the run's own figures, none of the match's
    /// details (its analytics, scene loads and places): a sweep reads the match from the watch.
    /// </summary>
    public static HeadlessReport Play(World world, MatchWatch watch, Options o, int seed, string scene, Action<HeadlessHost>? hostMade = null,
        bool details = true)
    {
        var host = new HeadlessHost(world, o.FrameTime);
        hostMade?.Invoke(host);
        if (world.AdHost is DesktopAdHost ads) host.BeforeStep += _ => ads.Pump(); // its reports arrive between frames
        if (details)
        {
            var recorder = new AnalyticsRecorder(world.Analytics);
            world.Analytics = recorder;
            host.Contributors.Add(recorder);
            host.Contributors.Add(new SceneTrail(world));
        }
        watch.Attach(host, stopAtEnd: o.Autoplay);
        if (!details) host.Contributors.Remove(watch);
        return host.Run(seed, scene, o.Seconds, o.MaxFrames);
    }
}
