/*
 * Follows the two prompts across several app starts of one player: first whether the game is
 * liked, then, after a yes, whether it may be rated. PlayInStart sets up a fresh record at a given
 * start, and NextStart moves the same game on by one, so answers given earlier stay in force. A
 * play is ended either by calling endLevel on the manager or by a death, and the screens shown
 * tell which prompt came. Store pages are not opened but noted in a list.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The like and rating prompts at the end of a play, over the real in-level screens.</summary>
[Collection(OneAtATime.Name)]
public sealed class PromptTests
{
    /// <summary>
    /// Filled by the opener that PlayInStart passes in. xUnit makes a new object for each test, so
    /// the list starts empty.
    /// </summary>
    private readonly List<string> _opened = new();

    /// <summary>A play in the given app start of a player who has not been asked anything yet.</summary>
    private (UiGame Game, StillPlayFixture Play) PlayInStart(int start)
    {
        var game = new UiGame(registerScenes: false, urlOpener: new UrlOpener((_, url) => _opened.Add(url)));
        var d = game.Record;
        d.showedLikeScreen = false;
        d.showedReviewScreen = false;
        d.mySessionsNumber = start;
        // The fixture is built after the record has been set, so the play starts with these
        // values.
        return (game, new StillPlayFixture(game));
    }

    /// <summary>The third start of a player who liked the game: the end of a play brings the rating prompt.</summary>
    private (UiGame Game, StillPlayFixture Play) RatingPromptUp()
    {
        // The like prompt counts as already shown and answered with yes, which leaves only the
        // rating prompt due.
        var (game, play) = PlayInStart(3);
        game.Record.showedLikeScreen = true;
        game.Record.likeTheGame = true;
        play.Manager.endLevel();
        // Checked here so that a test using this helper fails at the setup, not at its own claim,
        // when the prompt does not come.
        Assert.True(play.Shown(play.Ui.reviewScreen));
        return (game, play);
    }

    /// <summary>The next app start: the count goes up, everything else of the record stays.</summary>
    private static void NextStart(UiGame game, StillPlayFixture play)
    {
        // Only the counter and the screens change. Hiding the end screen and clearing the current
        // one lets the next endLevel be judged on its own.
        game.Record.mySessionsNumber += 1;
        play.Ui.endScreen!.SetActive(false);
        game.Save.CurrentScreen = null;
    }

    [Fact]
    public void The_first_start_asks_nothing_and_the_second_asks_whether_the_player_likes_the_game_once()
    {
        var (game, play) = PlayInStart(1);
        // A deconstructed tuple cannot be declared with using, so this second variable is there to
        // dispose the game when the test ends.
        using var _ = game;
        play.Manager.endLevel();
        Assert.False(play.Shown(play.Ui.likeScreen));
        Assert.True(play.Shown(play.Ui.endScreen));

        NextStart(game, play);
        play.Manager.endLevel();
        Assert.True(play.Shown(play.Ui.likeScreen));
        // The prompt comes in place of the end screen, which appears only after an answer.
        Assert.False(play.Shown(play.Ui.endScreen));
        Assert.Equal("LikeTheGameScreen", game.Save.CurrentScreen);
        // Set by showing the prompt, before any answer, so it is not asked twice.
        Assert.True(game.Record.showedLikeScreen);
        // The rating is put off to the start after this one: 2 + 1 = 3.
        Assert.Equal(3, game.Record.sessionsToRateTheGame);

        game.Click(play.Ui.likeTheGameButton!);
        Assert.False(play.Shown(play.Ui.likeScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        Assert.Equal("EndScreen", game.Save.CurrentScreen);
        Assert.True(game.Record.likeTheGame);

        // Later in the same start: neither prompt again.
        play.Ui.endScreen!.SetActive(false);
        play.Manager.endLevel();
        Assert.False(play.Shown(play.Ui.likeScreen) || play.Shown(play.Ui.reviewScreen));
    }

    [Fact]
    public void A_yes_brings_the_rating_prompt_in_the_next_start_once_and_a_yes_to_rating_opens_the_store_page()
    {
        var (game, play) = PlayInStart(2);
        using var _ = game;
        // The address has to be in the settings before the rating is answered, as it is what the
        // yes opens.
        GameRun.Current!.Settings.StoreUrl = "https://store.example/app?id=moonleap";
        play.Manager.endLevel();
        game.Click(play.Ui.likeTheGameButton!);

        NextStart(game, play);
        play.Manager.endLevel();
        Assert.True(play.Shown(play.Ui.reviewScreen));
        Assert.Equal("reviewTheGameScreen", game.Save.CurrentScreen);
        Assert.True(game.Record.showedReviewScreen);

        game.Click(play.Ui.reviewTheGameButton!);
        Assert.True(game.Record.ratedTheGame);
        Assert.True(play.Shown(play.Ui.endScreen));
        // Compares the whole list, so a page opened twice would fail too.
        Assert.Equal(new[] { "https://store.example/app?id=moonleap" }, _opened);

        // One more start shows that the rating prompt does not return once it has been shown.
        NextStart(game, play);
        play.Manager.endLevel();
        Assert.False(play.Shown(play.Ui.reviewScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_no_to_the_like_prompt_by_button_or_back_key_means_never_a_rating_prompt(bool backKey)
    {
        var (game, play) = PlayInStart(2);
        using var _ = game;
        play.Manager.endLevel();
        // Both ways of saying no must leave the same record, so the checks below are shared.
        if (backKey)
        {
            game.Back();
        }
        else
        {
            game.Click(play.Ui.dontLikeTheGameButton!);
        }

        Assert.False(play.Shown(play.Ui.likeScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        Assert.False(game.Record.likeTheGame);
        // Goes on through starts 3, 4 and 5, since a single start could not tell a refusal from a
        // delay.
        for (var i = 0; i < 3; i++)
        {
            NextStart(game, play);
            play.Manager.endLevel();
            Assert.False(play.Shown(play.Ui.reviewScreen));
        }
    }

    [Fact]
    public void A_yes_to_rating_without_a_store_page_is_kept_and_says_why_nothing_opened()
    {
        var (game, play) = RatingPromptUp();
        using var _ = game;
        game.Click(play.Ui.reviewTheGameButton!);

        // The answer is kept even though nothing could be opened.
        Assert.True(game.Record.ratedTheGame);
        Assert.Empty(_opened);
        Assert.Contains(Log.RecentLines(), l => l.Contains("no store page is set", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_on_the_rating_prompt_declines_it()
    {
        var (game, play) = RatingPromptUp();
        using var _ = game;
        game.Back();

        Assert.False(play.Shown(play.Ui.reviewScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        // Closing with the back key counts as a no: the end screen follows, but no rating is
        // recorded.
        Assert.False(game.Record.ratedTheGame);
        Assert.Empty(_opened);
    }

    [Fact]
    public void A_death_with_no_revive_offer_asks_nothing_even_when_a_prompt_is_due()
    {
        var (game, play) = PlayInStart(2);
        using var _ = game;
        // Without coins the revive cannot be offered, so the death leads directly to the end
        // screen.
        game.Record.TotalCoins = 0;
        play.Die();

        Assert.False(play.Shown(play.Ui.likeScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        // The prompt was not used up by this death, so it can still come at a later end of a play.
        Assert.False(game.Record.showedLikeScreen);
    }

    [Fact]
    public void A_declined_revive_gets_the_prompt()
    {
        var (game, play) = PlayInStart(2);
        using var _ = game;
        // Covers the price of a revive, so this death brings the offer first. Declining it leads
        // to the prompt, unlike the death without an offer.
        game.Record.TotalCoins = 100;
        play.Die();
        game.Click(play.Ui.cancelCoinsReviveButton!);
        Assert.True(play.Shown(play.Ui.likeScreen));
    }
}
