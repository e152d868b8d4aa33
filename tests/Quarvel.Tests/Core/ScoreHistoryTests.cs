using Quarvel.Core;
using Quarvel.UI;

namespace Quarvel.Tests.Core;

public class ScoreHistoryTests
{
    [Theory]
    [InlineData(1, "game1_high_score", "game1_last_scores")]
    [InlineData(4, "game4_high_score", "game4_last_scores")]
    public void HistoryKeysHaveNoSeparatorBeforeTheGameNumber(int game, string highScoreKey, string lastScoresKey)
    {
        Assert.Equal(highScoreKey, GameController.HighScoreKey(game));
        Assert.Equal(lastScoresKey, GameController.LastScoresKey(game));
    }

    [Theory]
    [InlineData("1200,0,0,0,0", 750, "750,1200,0,0,0")]
    [InlineData("5,4,3,2,1", 6, "6,5,4,3,2")]
    [InlineData("0,0,0,0,0", 0, "0,0,0,0,0")]
    // Another number of entries keeps that number.
    [InlineData("3,2,1", 9, "9,3,2")]
    [InlineData("1,2,3,4,5,6,7", 8, "8,1,2,3,4,5,6")]
    [InlineData("7", 8, "8")]
    [InlineData("", 750, "750")]
    // Empty and non-numeric entries move along as they are.
    [InlineData(",4,3,2,1", 5, "5,,4,3,2")]
    [InlineData("abc,5,4,3,2", 9, "9,abc,5,4,3")]
    [InlineData("5,abc,4,3,2", 9, "9,5,abc,4,3")]
    public void NewScoreGoesInFrontAndTheLastFallsOut(string stored, int score, string expected) =>
        Assert.Equal(expected, GameController.ShiftScores(stored, score));

    [Fact]
    public void SixGamesInARowKeepTheLastFive()
    {
        string stored = "0,0,0,0,0";
        for (int score = 1; score <= 6; score++) stored = GameController.ShiftScores(stored, score);

        Assert.Equal("6,5,4,3,2", stored);
    }

    [Theory]
    [InlineData("5100,3200,0,0,0", "<b>5100</b>\n3200\n0\n0\n0\n")]
    [InlineData("0,0,0,0,0", "<b>0</b>\n0\n0\n0\n0\n")]
    [InlineData("", "0\n0\n0\n0\n0\n")]
    // An empty first entry shows "0" without bold; empty entries elsewhere show "0" too.
    [InlineData(",4,3,2,1", "0\n4\n3\n2\n1\n")]
    [InlineData("7,,3,,1", "<b>7</b>\n0\n3\n0\n1\n")]
    // Fewer entries fill up with "0"; more show the first five.
    [InlineData("9,8", "<b>9</b>\n8\n0\n0\n0\n")]
    [InlineData("1,2,3,4,5,6,7", "<b>1</b>\n2\n3\n4\n5\n")]
    [InlineData("abc,5,4,3,2", "<b>abc</b>\n5\n4\n3\n2\n")]
    [InlineData("5,abc", "<b>5</b>\nabc\n0\n0\n0\n")]
    public void StatisticsShowFiveLinesNewestInBold(string stored, string expected) =>
        Assert.Equal(expected, GameStartUI.ScoreLines(stored));

    [Fact]
    public void FirstScoreEverShowsInBoldAboveFourZeros()
    {
        string stored = GameController.ShiftScores("0,0,0,0,0", 430);

        Assert.Equal("430,0,0,0,0", stored);
        Assert.Equal("<b>430</b>\n0\n0\n0\n0\n", GameStartUI.ScoreLines(stored));
    }
}
