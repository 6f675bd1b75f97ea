namespace MoonLeap.Game;

/// <summary>
/// The player record's members in save-file order, with their kinds and by-index access, so the
/// writer, the reader and the report walk one table instead of 49 hand-written lines each.
/// </summary>
internal static class PlayerDataMembers
{
    public const int Count = 49;

    public static readonly string[] Names =
    {
        "highScore",
        "TotalCoins",
        "totalShields",
        "numberOfPlayedGames",
        "totalCollectedCoins",
        "spentCoins",
        "totalUsedShields",
        "endlessPlayedGames",
        "maxLevelReached",
        "mySessionsNumber",
        "totalLostGames",
        "totalWonGames",
        "rewardCoinsValue",
        "reviveIncrease",
        "revivePrice",
        "inlevelShieldPrice",
        "oneShieldPrice",
        "fiveShieldsPrice",
        "controlType",
        "selectedCharacter",
        "lastLevelRepetation",
        "lastPlayedLevel",
        "leveltoLikeTheGame",
        "leveltoRateTheGame",
        "sessionsToRateTheGame",
        "sessionsToLikeTheGame",
        "totalWatchedInterstitialAds",
        "totalWatchedRewardAds",
        "totalReviveAds",
        "totalDoubleAds",
        "totalCoinsAds",
        "totalUnlockedCharactersByAds",
        "dataversion",
        "shopVisits",
        "gameNumberForVideoOffer",
        "lastVideoOfferItem",
        "notFirstTimeToPlay",
        "sound",
        "music",
        "likeTheGame",
        "ratedTheGame",
        "googleLoginConsent",
        "blockInterAds",
        "blockBannerAds",
        "finishedBasicTutorial",
        "updatedSoundSetting",
        "showedLikeScreen",
        "showedReviewScreen",
        "characters",
    };

    public static readonly FieldKind[] Kinds =
    {
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.String,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.Int,
        FieldKind.String,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.Bool,
        FieldKind.List,
    };

    public enum FieldKind : byte
    {
        Int,
        String,
        Bool,
        List,
    }

    public static int GetInt(PlayerData d, int member) => member switch
    {
        0 => d.highScore,
        1 => d.TotalCoins,
        2 => d.totalShields,
        3 => d.numberOfPlayedGames,
        4 => d.totalCollectedCoins,
        5 => d.spentCoins,
        6 => d.totalUsedShields,
        7 => d.endlessPlayedGames,
        8 => d.maxLevelReached,
        9 => d.mySessionsNumber,
        10 => d.totalLostGames,
        11 => d.totalWonGames,
        12 => d.rewardCoinsValue,
        13 => d.reviveIncrease,
        14 => d.revivePrice,
        15 => d.inlevelShieldPrice,
        16 => d.oneShieldPrice,
        17 => d.fiveShieldsPrice,
        18 => d.controlType,
        20 => d.lastLevelRepetation,
        21 => d.lastPlayedLevel,
        22 => d.leveltoLikeTheGame,
        23 => d.leveltoRateTheGame,
        24 => d.sessionsToRateTheGame,
        25 => d.sessionsToLikeTheGame,
        26 => d.totalWatchedInterstitialAds,
        27 => d.totalWatchedRewardAds,
        28 => d.totalReviveAds,
        29 => d.totalDoubleAds,
        30 => d.totalCoinsAds,
        31 => d.totalUnlockedCharactersByAds,
        32 => d.dataversion,
        33 => d.shopVisits,
        34 => d.gameNumberForVideoOffer,
        _ => throw new ArgumentOutOfRangeException(nameof(member)),
    };

    public static void SetInt(PlayerData d, int member, int value)
    {
        switch (member)
        {
            case 0: d.highScore = value; break;
            case 1: d.TotalCoins = value; break;
            case 2: d.totalShields = value; break;
            case 3: d.numberOfPlayedGames = value; break;
            case 4: d.totalCollectedCoins = value; break;
            case 5: d.spentCoins = value; break;
            case 6: d.totalUsedShields = value; break;
            case 7: d.endlessPlayedGames = value; break;
            case 8: d.maxLevelReached = value; break;
            case 9: d.mySessionsNumber = value; break;
            case 10: d.totalLostGames = value; break;
            case 11: d.totalWonGames = value; break;
            case 12: d.rewardCoinsValue = value; break;
            case 13: d.reviveIncrease = value; break;
            case 14: d.revivePrice = value; break;
            case 15: d.inlevelShieldPrice = value; break;
            case 16: d.oneShieldPrice = value; break;
            case 17: d.fiveShieldsPrice = value; break;
            case 18: d.controlType = value; break;
            case 20: d.lastLevelRepetation = value; break;
            case 21: d.lastPlayedLevel = value; break;
            case 22: d.leveltoLikeTheGame = value; break;
            case 23: d.leveltoRateTheGame = value; break;
            case 24: d.sessionsToRateTheGame = value; break;
            case 25: d.sessionsToLikeTheGame = value; break;
            case 26: d.totalWatchedInterstitialAds = value; break;
            case 27: d.totalWatchedRewardAds = value; break;
            case 28: d.totalReviveAds = value; break;
            case 29: d.totalDoubleAds = value; break;
            case 30: d.totalCoinsAds = value; break;
            case 31: d.totalUnlockedCharactersByAds = value; break;
            case 32: d.dataversion = value; break;
            case 33: d.shopVisits = value; break;
            case 34: d.gameNumberForVideoOffer = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(member));
        }
    }

    public static bool GetBool(PlayerData d, int member) => member switch
    {
        36 => d.notFirstTimeToPlay,
        37 => d.sound,
        38 => d.music,
        39 => d.likeTheGame,
        40 => d.ratedTheGame,
        41 => d.googleLoginConsent,
        42 => d.blockInterAds,
        43 => d.blockBannerAds,
        44 => d.finishedBasicTutorial,
        45 => d.updatedSoundSetting,
        46 => d.showedLikeScreen,
        47 => d.showedReviewScreen,
        _ => throw new ArgumentOutOfRangeException(nameof(member)),
    };

    public static void SetBool(PlayerData d, int member, bool value)
    {
        switch (member)
        {
            case 36: d.notFirstTimeToPlay = value; break;
            case 37: d.sound = value; break;
            case 38: d.music = value; break;
            case 39: d.likeTheGame = value; break;
            case 40: d.ratedTheGame = value; break;
            case 41: d.googleLoginConsent = value; break;
            case 42: d.blockInterAds = value; break;
            case 43: d.blockBannerAds = value; break;
            case 44: d.finishedBasicTutorial = value; break;
            case 45: d.updatedSoundSetting = value; break;
            case 46: d.showedLikeScreen = value; break;
            case 47: d.showedReviewScreen = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(member));
        }
    }

    public static string? GetString(PlayerData d, int member) => member switch
    {
        19 => d.selectedCharacter,
        35 => d.lastVideoOfferItem,
        _ => throw new ArgumentOutOfRangeException(nameof(member)),
    };

    public static void SetString(PlayerData d, int member, string? value)
    {
        switch (member)
        {
            case 19: d.selectedCharacter = value; break;
            case 35: d.lastVideoOfferItem = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(member));
        }
    }
}
