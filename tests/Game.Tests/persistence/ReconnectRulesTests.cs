/*
 * Checks two rules for a returning player: who sends the table's state, and how long the reconnect
 * banner shows. The restorer is the next higher actor number, wrapping to the lowest, or 0 when
 * nobody else is there.
 */
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Tests.Persistence;

public class ReconnectRulesTests
{
    [Theory]
    [InlineData(4, new[] { 1, 2, 4 }, 1)]
    [InlineData(2, new[] { 1, 2, 4 }, 4)]
    [InlineData(1, new[] { 1, 2, 4 }, 2)]
    [InlineData(3, new[] { 3 }, 0)]
    [InlineData(3, new int[0], 0)]
    public void The_restorer_is_the_next_player_after_the_returning_one_wrapping_round(int returning, int[] actors, int restorer) =>
        Assert.Equal(restorer, ReconnectHandler.ChooseRestorer(returning, actors));

    /// <summary>Steps the banner by frames of 1/60 s until it goes, and says when it went and how it shrank.</summary>
    static (float GoneAfter, List<float> Scales) Run(ReconnectBannerTime banner, float releaseAfter)
    {
        const float frame = 1f / 60;
        var scales = new List<float>();
        banner.ShowAndHold();
        var t = 0f;
        // The limit of 30 s ends the loop even if the banner never goes.
        while (banner.IsShown && t < 30)
        {
            // Release is called again on each later frame, so repeated calls must not restart the
            // folding.
            if (t >= releaseAfter) banner.Release();
            banner.Step(frame);
            t += frame;
            scales.Add(banner.Scale);
        }
        return (t, scales);
    }

    [Theory]
    [InlineData(0.5f, 1.6f)]
    [InlineData(10f, 10.4f)]
    public void The_banner_stays_at_least_its_minimum_and_until_the_restore_ends_then_folds_away(float restoreTakes, float gone)
    {
        var (goneAfter, scales) = Run(new ReconnectBannerTime(), restoreTakes);
        Assert.InRange(goneAfter, gone - 0.02f, gone + 0.04f);
        // Full size until the last 0.4 s, then shrinking steadily to nothing.
        var folding = scales.SkipWhile(s => s == 1).ToList();
        // Folding takes 0.4 s, which is 24 frames at 1/60 s. A restore of 0.5 s gives 1.6 s in
        // all, so the banner holds for at least 1.2 s.
        Assert.InRange(folding.Count, 22, 25);
        Assert.Equal(folding.OrderByDescending(s => s), folding);
        Assert.Equal(0, folding[^1]);
    }
}
