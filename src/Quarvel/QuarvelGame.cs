using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.Progress;

namespace Quarvel;

/// <summary>Builds the game's scene on a set of platform services; the desktop program and the tests both start here.</summary>
public static class QuarvelGame
{
    /// <summary>The build settings of the current scene's game (addresses, product name, advert identifiers).</summary>
    public static BuildSettings Settings => GameContext.Current.Settings;

    /// <summary>The scene of the game; every game played is recorded in <paramref name="history"/> when there is one.</summary>
    public static Scene Create(PlatformServices services, GameTime time, GameRandom random, BuildSettings? settings = null, HistoryRecorder? history = null)
    {
        var scene = new Scene(services, time, random)
        {
            FrameServices = { services.Web },
            // At the frame's end: the banner the menu asks for on the first frame is drawn in it.
            EndOfFrameServices = { services.Ads },
            Overlays = { services.Ads },
        };
        GameContext.Attach(scene, settings ?? new BuildSettings(), history);
        QuarvelScene.Build(scene);
        return scene;
    }
}
