using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel;

/// <summary>Builds the game's scene on a set of platform services; the desktop program and the tests both start here.</summary>
public static class QuarvelGame
{
    /// <summary>The build settings of the current scene's game (addresses, product name, advert identifiers).</summary>
    public static BuildSettings Settings => GameContext.Current.Settings;

    public static Scene Create(PlatformServices services, GameTime time, GameRandom random, BuildSettings? settings = null)
    {
        var scene = new Scene(services, time, random)
        {
            // Web answers complete before the advert notifications of the same frame.
            FrameServices = { services.Web, services.Ads },
            Overlays = { services.Ads },
        };
        GameContext.Attach(scene, settings ?? new BuildSettings());
        QuarvelScene.Build(scene);
        return scene;
    }
}
