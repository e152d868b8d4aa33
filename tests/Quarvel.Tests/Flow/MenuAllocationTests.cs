using Quarvel.Engine.Input;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.Flow;

/// <summary>The main menu with its four live previews allocates nothing per frame once it runs.</summary>
public class MenuAllocationTests
{
    private const int WARM_UP_FRAMES = 300;
    private const int MEASURED_FRAMES = 300;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMenuWithFourPreviewsAllocatesNothingPerFrame(bool afterAGame)
    {
        var f = Game();
        if (afterAGame)
        {
            f.OpenStartScreen(3);
            f.PlayGame3(correct: 2);
            f.Key(Key.Escape);
        }
        long allocated = f.BytesAllocatedOver(MEASURED_FRAMES, WARM_UP_FRAMES);

        Assert.Equal("MainMenuPanel", f.ShownPanel());
        Assert.Equal(0, allocated);
    }
}
