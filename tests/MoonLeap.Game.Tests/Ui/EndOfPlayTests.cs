/*
 * Checks what follows when a play ends: the like prompt's turn, interstitials, the video offer,
 * the end screen's texts and the win and loss counts. Apart from the pure text-splitting check, a
 * test builds a UiGame, sets its Record and Save, and then ends the play by one of two routes. The
 * ad and prompt tests go through play.Manager.endLevel, while the end screen tests call
 * play.Ui.endLevel directly. The offer rules are also tested alone through Gm.makeVideoOffer,
 * which returns the item and updates lastVideoOfferItem. Record and Save values must be set before
 * the ending call, because the assertions compare what that call made of them.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>
/// Test classes in one xUnit collection don't run in parallel with each other, which matters here
/// because the tests go through static state such as GameRun.Current and Log.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class EndOfPlayTests
{
    /// <summary>
    /// Session 2 meets sessionsToLikeTheGame at 2 with the like screen not yet shown, so the prompt
    /// is due. The rating turn then stands at 3, one past the current session.
    /// </summary>
    [Fact]
    public void The_like_prompt_turn_comes_at_the_second_app_start_and_moves_the_rating_turn()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Record.showedLikeScreen = false;
        game.Record.mySessionsNumber = 2;
        game.Record.sessionsToLikeTheGame = 2;
        play.Manager.endLevel();
        Assert.Equal(3, game.Record.sessionsToRateTheGame);
    }

    /// <summary>
    /// The counter moves on at an eligible end even when no interstitial is ordered: end 1 orders
    /// one (counter 1), end 2 orders none (counter 2), end 3 orders the second. Despite its name,
    /// lastInterAdsPlayedGameNumber therefore counts ends here and doesn't hold the number of a
    /// game, which stays at 5.
    /// </summary>
    [Fact]
    public void Interstitials_are_ordered_on_every_other_eligible_end()
    {
        using var game = new UiGame(registerScenes: false);
        var video = new FakeVideo();
        GameRun.Current!.RewardedVideo = video;
        var play = new StillPlayFixture(game);
        game.Record.numberOfPlayedGames = 5;
        // A threshold of 100 is far above the 5 played games, which keeps the video offer from
        // coming into these ends.
        game.Record.gameNumberForVideoOffer = 100;

        play.Manager.endLevel();
        Assert.Equal(1, video.Interstitials);
        Assert.Equal(1, game.Save.lastInterAdsPlayedGameNumber);
        Assert.True(play.Shown(play.Ui.endScreen));

        play.Manager.endLevel();
        Assert.Equal(1, video.Interstitials);
        Assert.Equal(2, game.Save.lastInterAdsPlayedGameNumber);

        play.Manager.endLevel();
        Assert.Equal(2, video.Interstitials);
    }

    /// <summary>
    /// Has the same record values as the interstitial test above, but in level mode. The counter
    /// must stay at 0 too: were it to move here, the first eligible end later would fall on the
    /// wrong side of the alternation.
    /// </summary>
    [Fact]
    public void A_new_players_first_levels_order_no_interstitial()
    {
        using var game = new UiGame(registerScenes: false);
        var video = new FakeVideo();
        GameRun.Current!.RewardedVideo = video;
        var play = new StillPlayFixture(game, levelMode: true);
        game.Record.numberOfPlayedGames = 5;
        game.Record.gameNumberForVideoOffer = 100;
        play.Manager.endLevel();
        Assert.Equal(0, video.Interstitials);
        Assert.Equal(0, game.Save.lastInterAdsPlayedGameNumber);
        Assert.True(play.Shown(play.Ui.endScreen));
    }

    /// <summary>
    /// Follows an offer from threshold to end screen. Played games equal the threshold at 3, which
    /// is enough, and the threshold then moves to 7, four further on.
    /// </summary>
    [Fact]
    public void A_ready_video_at_the_offer_threshold_shows_the_offer_and_moves_the_threshold()
    {
        using var game = new UiGame(registerScenes: false);
        var video = new FakeVideo { Ready = true };
        GameRun.Current!.RewardedVideo = video;
        var play = new StillPlayFixture(game);
        game.Record.numberOfPlayedGames = 3;
        game.Record.gameNumberForVideoOffer = 3;
        game.Save.currentCoins = 12;
        play.Manager.endLevel();

        Assert.Equal(7, game.Record.gameNumberForVideoOffer);
        Assert.Contains("make video offer, item: doubleCoins", Log.RecentLines());
        Assert.True(play.Shown(play.Ui.videoOfferScreen));
        Assert.Equal(GameplayUi.VideoOfferScreenName, game.Save.CurrentScreen);
        Assert.Equal("Watch video to Double your current collected Coins?", play.Ui.videoOfferText!.text);
        Assert.Equal(3, play.Ui.videoOfferNumber);

        // Confirming must hand the screen's videoOfferNumber, 3, to the video service. The offer
        // screen is then left with the cancel button, which leads on to the end screen.
        game.Click(play.Ui.videoOfferConfirmButton!);
        Assert.Equal(new[] { 3 }, video.Shown);

        game.Click(play.Ui.videoOfferCancelButton!);
        Assert.False(play.Shown(play.Ui.videoOfferScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
    }

    /// <summary>
    /// With nothing offered before, double coins has the first turn. Three coins are too few, so
    /// the result is null, yet the turn is recorded as used and the next call can go on to a
    /// character.
    /// </summary>
    [Fact]
    public void A_first_offer_with_few_coins_makes_none_but_remembers_double_coins()
    {
        using var game = new UiGame(registerScenes: false);
        game.Save.currentCoins = 3;
        Assert.Null(game.Gm.makeVideoOffer());
        Assert.Equal("doubleCoins", game.Record.lastVideoOfferItem);
    }

    /// <summary>
    /// Rows give the last item, the coins, whether the video characters are all owned, and the
    /// expected offer. Double coins is made at 12 coins but not at 3, 4 or 81, so its lower limit
    /// lies above 4 and no higher than 12. When the coins rule it out, a locked character takes the
    /// turn if one is left and double coins was not due as a first offer; otherwise the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData(null, 12, false, "doubleCoins")]
    [InlineData(null, 3, false, null)]
    [InlineData("Uriel", 12, false, "doubleCoins")]
    [InlineData("Uriel", 81, false, "uriel")] // past 80 coins no double-coins offer: the next locked character
    [InlineData("Uriel", 4, false, "uriel")]
    [InlineData("doubleCoins", 12, false, "uriel")]
    [InlineData("doubleCoins", 12, true, "doubleCoins")] // every video character owned: double coins follows itself
    [InlineData("pelor", 12, true, "doubleCoins")]
    [InlineData("doubleCoins", 81, true, null)]
    [InlineData("doubleCoins", 4, true, null)]
    public void The_video_offer_alternates_double_coins_with_the_first_locked_video_character(string? last, int coins, bool allOwned, string? offer)
    {
        using var game = new UiGame(registerScenes: false);
        game.Record.lastVideoOfferItem = last;
        game.Save.currentCoins = coins;
        if (allOwned)
        {
            foreach (var name in new[] { "uriel", "tlaloc", "pelor" })
            {
                game.Record.characters!.First(c => c.characterID == name).unlocked = true;
            }
        }

        Assert.Equal(offer, game.Gm.makeVideoOffer());
        // No offer leaves the last item as it was, except that null becomes "doubleCoins": the row
        // (null, 3) expects that, and ("doubleCoins", 81, true) keeps its value. A made offer is
        // recorded itself. Case is ignored because the rows use both "Uriel" and "uriel" for the
        // same character.
        Assert.Equal(offer == null ? last ?? "doubleCoins" : offer == "doubleCoins" ? "doubleCoins" : "Uriel", game.Record.lastVideoOfferItem, ignoreCase: true);
    }

    /// <summary>
    /// A null item is a valid input for showVideoOffer: the player must still land on the end
    /// screen, with its name recorded in CurrentScreen.
    /// </summary>
    [Fact]
    public void A_video_offer_without_an_item_shows_the_end_screen()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);

        play.Ui.showVideoOffer(null);

        Assert.False(play.Shown(play.Ui.videoOfferScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        Assert.Equal("EndScreen", game.Save.CurrentScreen);
    }

    /// <summary>
    /// After double coins a character is due; with uriel unlocked the search moves on to tlaloc.
    /// </summary>
    [Fact]
    public void An_owned_character_is_never_offered_again()
    {
        using var game = new UiGame(registerScenes: false);
        game.Record.lastVideoOfferItem = "doubleCoins";
        game.Record.characters!.First(c => c.characterID == "uriel").unlocked = true;
        game.Save.currentCoins = 12;

        Assert.Equal("tlaloc", game.Gm.makeVideoOffer());
    }

    /// <summary>
    /// With a high score of 15, a score of 15 only ties and gets the plain line, while 16 is named
    /// a new highscore. The leading space and the line break are part of the expected text.
    /// </summary>
    [Theory]
    [InlineData(15, 15, " Game Over\n Your Score is : 15")]
    [InlineData(15, 16, " Game Over\n New Highscore : 16")]
    [InlineData(15, 12, " Game Over\n Your Score is : 12")]
    public void The_endless_end_screen_names_only_a_strictly_higher_score_a_new_highscore(int highScore, int score, string expected)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Record.highScore = highScore;
        game.Save.currentScore = score;
        game.Save.currentCoins = 6;
        play.Ui.endLevel();

        Assert.Equal(expected, play.Ui.gameOverText!.text);
        Assert.Equal("Coins Collected : 6", play.Ui.EndScreenCoinsText!.text);
        Assert.Equal("EndScreen", game.Save.CurrentScreen);
        Assert.False(play.Shown(play.Ui.NextLevel));
        // An endless play counts as lost even when it sets a new highscore.
        Assert.Equal(1, game.Record.totalLostGames);
    }

    [Fact]
    public void The_end_screen_s_numbers_count_up_from_zero_once_it_shows()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Save.currentScore = 41;
        game.Save.currentCoins = 12;
        play.Ui.endLevel();
        var score = play.Ui.gameOverText!.GetComponent<CountUp>()!;
        var coins = play.Ui.EndScreenCoinsText!.GetComponent<CountUp>()!;

        // One frame starts the counting. The coins must still be below their final 12, so a
        // counter that jumps straight to the end fails here.
        game.Step();
        Assert.True(score.Counting && coins.Counting);
        Assert.InRange(coins.ShownValue, 0, 11);
        Assert.StartsWith("Coins Collected : ", coins.shown!.text);
        // Turns the counting time into frames at sixty a second; the two extra cover the fraction
        // the cast drops and the last update.
        game.Step((int)(CountUp.CountSeconds * 60f) + 2);
        Assert.Equal((" Game Over\n New Highscore : 41", "Coins Collected : 12"), (score.shown!.text, coins.shown.text));
    }

    /// <summary>
    /// Text around the number must survive unchanged, including a suffix such as " M", and a
    /// leading minus belongs to the number. A text without digits, or with a number too big for an
    /// int such as 99999999999, gives false, empty strings and 0.
    /// </summary>
    [Theory]
    [InlineData("Coins Collected : 12", true, "Coins Collected : ", 12, "")]
    [InlineData(" Game Over\n New Highscore : 41", true, " Game Over\n New Highscore : ", 41, "")]
    [InlineData("Left : 7 M", true, "Left : ", 7, " M")]
    [InlineData("-3", true, "", -3, "")]
    [InlineData(" You Win \n", false, "", 0, "")]
    [InlineData("99999999999", false, "", 0, "")]
    public void A_counter_s_text_splits_at_its_last_number(string text, bool found, string prefix, int number, string suffix)
    {
        // Tuple elements are evaluated left to right, so SplitNumber has filled p, n and s before
        // they are read.
        Assert.Equal((found, prefix, number, suffix), (CountUp.SplitNumber(text, out var p, out var n, out var s), p, n, s));
    }

    /// <summary>
    /// Stage 3 is the highest in the list, so winning it offers no next level, while winning stage
    /// 2 does. A win still raises maxLevelReached past the last stage, from 3 to 4; a loss leaves
    /// it alone and adds to the lost games.
    /// </summary>
    [Theory]
    [InlineData(3, true, " You Win \n", false)]
    [InlineData(2, true, " You Win \n", true)]
    [InlineData(2, false, " You Lose \n", false)]
    public void The_level_end_screen_offers_the_next_level_except_after_the_highest_stage(int stage, bool won, string text, bool nextShown)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game, levelMode: true, stage: stage);
        game.Gm.Levels.Add(UiGame.MakeLevel(3));
        game.Record.maxLevelReached = stage;
        play.Ball.win = won;
        play.Ui.endLevel();

        Assert.Equal(text, play.Ui.gameOverText!.text);
        Assert.Equal(nextShown, play.Shown(play.Ui.NextLevel));
        Assert.Equal(won ? stage + 1 : stage, game.Record.maxLevelReached);
        Assert.Equal(won ? 1 : 0, game.Record.totalWonGames);
        Assert.Equal(won ? 0 : 1, game.Record.totalLostGames);
    }
}

/// <summary>
/// Checks the card inside the end screen, whose parts are found by child name, so renaming one in
/// the screen breaks these lookups.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class EndScreenLookTests
{
    /// <summary>
    /// In level mode the line shows this play's score of 12 even though the high score is 30, and
    /// the picture follows win or loss. The endless row has won set to false but still gets the
    /// trophy, as its 40 beats the stored 30.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Level 3", "Score: 12", "trophy")]
    [InlineData(true, false, "Level 3", "Score: 12", "restart")]
    [InlineData(false, false, "Endless", "Best: 40", "trophy")]
    public void The_end_screen_names_the_level_shows_the_best_score_and_a_picture_for_the_outcome(bool levelMode, bool won, string name, string best, string picture)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game, levelMode, stage: 3);
        game.Record.highScore = 30;
        game.Save.currentScore = levelMode ? 12 : 40;
        play.Ball.win = won;
        play.Ui.endLevel();

        var card = play.Ui.endScreen!.FindChild("Card")!;
        Assert.Equal(name, card.FindChild("LevelName")!.GetComponent<Text>()!.text);
        Assert.Equal(best, card.FindChild("BestText")!.GetComponent<Text>()!.text);
        Assert.Equal(GameArt.Icon(picture), card.FindChild("Trophy")!.GetComponent<Image>()!.sprite);
    }
}
