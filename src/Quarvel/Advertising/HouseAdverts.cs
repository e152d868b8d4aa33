using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Advertising;

/// <summary>The game's own adverts, served by the advert network: a tip and one for each game, all leading to the store page.</summary>
public static class HouseAdverts
{
    public static IReadOnlyList<HouseAdvert> For(BuildSettings settings)
    {
        string link = settings.StorePageUrl;
        return
        [
            new("Tip:", "a few rounds of each game every day keep you sharp", Palette.Accent, Palette.TextOnLight, link),
            new(GameTexts.Names[0], "Where did the target flash? Tap it!", Palette.Tiles[0], Palette.TextOnLight, link),
            new(GameTexts.Names[1], "Remember the colour, find every dot", Palette.Tiles[1], Palette.TextOnLight, link),
            new(GameTexts.Names[2], "Same picture as before? Decide fast", Palette.Tiles[2], Palette.TextOnLight, link),
            new(GameTexts.Names[3], "Match the ends of the moving row", Palette.Tiles[3], Palette.TextOnLight, link),
        ];
    }
}
