/*
 * Holds the state that PlayerDataCodec saves and loads. The codec reaches the fields through the
 * PlayerDataMembers table, whose order sets both the layout and the values written. Decode fills a
 * new instance and rejects a record lacking a member of that table, so the defaults here never
 * stand in for missing data.
 */
namespace MoonLeap.Game;

/// <summary>The saved player record. Member order is the save file's member order.</summary>
public sealed class PlayerData
{
    public int highScore;
    public int TotalCoins;
    public int totalShields;
    public int numberOfPlayedGames;
    public int totalCollectedCoins;
    public int spentCoins;
    public int totalUsedShields;
    public int endlessPlayedGames;
    public int maxLevelReached;
    public int mySessionsNumber;
    public int totalLostGames;
    public int totalWonGames;
    public int rewardCoinsValue;
    public int reviveIncrease;
    public int revivePrice;
    public int inlevelShieldPrice;
    public int oneShieldPrice;
    public int fiveShieldsPrice;
    public int controlType;
    /// <summary>
    /// Null is saved as a null record; a string instance shared with a characterID is written once
    /// and then referenced.
    /// </summary>
    public string? selectedCharacter;
    public int lastLevelRepetation;
    public int lastPlayedLevel;
    public int leveltoLikeTheGame;
    public int leveltoRateTheGame;
    public int sessionsToRateTheGame;
    public int sessionsToLikeTheGame;
    public int totalWatchedInterstitialAds;
    public int totalWatchedRewardAds;
    public int totalReviveAds;
    public int totalDoubleAds;
    public int totalCoinsAds;
    public int totalUnlockedCharactersByAds;
    public int dataversion = 1;
    public int shopVisits;
    public int gameNumberForVideoOffer;
    public string? lastVideoOfferItem;
    public bool notFirstTimeToPlay;
    public bool sound;
    public bool music;
    public bool likeTheGame;
    public bool ratedTheGame;
    public bool googleLoginConsent;
    public bool blockInterAds;
    public bool blockBannerAds;
    public bool finishedBasicTutorial;
    public bool updatedSoundSetting;
    public bool showedLikeScreen;
    public bool showedReviewScreen;
    /// <summary>
    /// Null and empty stay distinct through a save, but null entries are dropped on load.
    /// </summary>
    public List<characterData>? characters;
}
