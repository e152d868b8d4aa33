using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel;

/// <summary>Builds the game's scene on a set of platform services; the desktop program and the tests both start here.</summary>
public static class QuarvelGame
{
    public static Scene Create(PlatformServices services, GameTime time, GameRandom random)
    {
        var scene = new Scene(services, time, random);
        Prefs.Bind(services.Prefs);
        TitleScreen.Build(scene);
        return scene;
    }
}
