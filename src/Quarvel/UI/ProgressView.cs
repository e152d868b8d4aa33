using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.UI;

/// <summary>The progress screen's elements that its controller fills and places, as the screen's builder made them.</summary>
public sealed record ProgressView(
    SceneObject Panel,
    Button Back,
    Button Export,
    Text Title,
    RectTransform Body,
    Text Empty,
    RectTransform Figures,
    FigureView Best,
    FigureView Played,
    FigureView DaysInARow,
    ChartView Scores,
    ChartView Levels,
    HeatMapView HeatMap) : IPanelView;

/// <summary>One figure's tile: its big value and the small note under it.</summary>
public sealed record FigureView(RectTransform Tile, Text Value, Text Note);

/// <summary>
/// A line chart's card: the image of its plot with the texture its lines are painted on, and the
/// labels of its two axes (the values from the lowest, the days from the first).
/// </summary>
public sealed record ChartView(RectTransform Card, Image Plot, Texture Texture, Text[] ValueLabels, Text[] DayLabels);

/// <summary>The heat map's card: the texture the taps are painted on and the note on what it shows.</summary>
public sealed record HeatMapView(RectTransform Card, Texture Map, Text Note);
