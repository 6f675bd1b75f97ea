using System.Text;

namespace MoonLeap.Game;

/// <summary>
/// The player record's members in save-file order: one row per member with its name, its kind and the
/// field it reads and writes. The writer, the reader and the "save show" report walk this one table, so a
/// new member is one new row and cannot fall out of step with its name or kind.
/// </summary>
internal static class PlayerDataMembers
{
    public enum FieldKind : byte
    {
        Int,
        String,
        Bool,
        List,
    }

    /// <summary>The field a row stands for, handed out by reference: reading and writing go through one lambda.</summary>
    public delegate ref T Field<T>(PlayerData record);

    public static readonly Member[] Members =
    {
        Member.Int("highScore", static d => ref d.highScore),
        Member.Int("TotalCoins", static d => ref d.TotalCoins),
        Member.Int("totalShields", static d => ref d.totalShields),
        Member.Int("numberOfPlayedGames", static d => ref d.numberOfPlayedGames),
        Member.Int("totalCollectedCoins", static d => ref d.totalCollectedCoins),
        Member.Int("spentCoins", static d => ref d.spentCoins),
        Member.Int("totalUsedShields", static d => ref d.totalUsedShields),
        Member.Int("endlessPlayedGames", static d => ref d.endlessPlayedGames),
        Member.Int("maxLevelReached", static d => ref d.maxLevelReached),
        Member.Int("mySessionsNumber", static d => ref d.mySessionsNumber),
        Member.Int("totalLostGames", static d => ref d.totalLostGames),
        Member.Int("totalWonGames", static d => ref d.totalWonGames),
        Member.Int("rewardCoinsValue", static d => ref d.rewardCoinsValue),
        Member.Int("reviveIncrease", static d => ref d.reviveIncrease),
        Member.Int("revivePrice", static d => ref d.revivePrice),
        Member.Int("inlevelShieldPrice", static d => ref d.inlevelShieldPrice),
        Member.Int("oneShieldPrice", static d => ref d.oneShieldPrice),
        Member.Int("fiveShieldsPrice", static d => ref d.fiveShieldsPrice),
        Member.Int("controlType", static d => ref d.controlType),
        Member.String("selectedCharacter", static d => ref d.selectedCharacter),
        Member.Int("lastLevelRepetation", static d => ref d.lastLevelRepetation),
        Member.Int("lastPlayedLevel", static d => ref d.lastPlayedLevel),
        Member.Int("leveltoLikeTheGame", static d => ref d.leveltoLikeTheGame),
        Member.Int("leveltoRateTheGame", static d => ref d.leveltoRateTheGame),
        Member.Int("sessionsToRateTheGame", static d => ref d.sessionsToRateTheGame),
        Member.Int("sessionsToLikeTheGame", static d => ref d.sessionsToLikeTheGame),
        Member.Int("totalWatchedInterstitialAds", static d => ref d.totalWatchedInterstitialAds),
        Member.Int("totalWatchedRewardAds", static d => ref d.totalWatchedRewardAds),
        Member.Int("totalReviveAds", static d => ref d.totalReviveAds),
        Member.Int("totalDoubleAds", static d => ref d.totalDoubleAds),
        Member.Int("totalCoinsAds", static d => ref d.totalCoinsAds),
        Member.Int("totalUnlockedCharactersByAds", static d => ref d.totalUnlockedCharactersByAds),
        Member.Int("dataversion", static d => ref d.dataversion),
        Member.Int("shopVisits", static d => ref d.shopVisits),
        Member.Int("gameNumberForVideoOffer", static d => ref d.gameNumberForVideoOffer),
        Member.String("lastVideoOfferItem", static d => ref d.lastVideoOfferItem),
        Member.Bool("notFirstTimeToPlay", static d => ref d.notFirstTimeToPlay),
        Member.Bool("sound", static d => ref d.sound),
        Member.Bool("music", static d => ref d.music),
        Member.Bool("likeTheGame", static d => ref d.likeTheGame),
        Member.Bool("ratedTheGame", static d => ref d.ratedTheGame),
        Member.Bool("googleLoginConsent", static d => ref d.googleLoginConsent),
        Member.Bool("blockInterAds", static d => ref d.blockInterAds),
        Member.Bool("blockBannerAds", static d => ref d.blockBannerAds),
        Member.Bool("finishedBasicTutorial", static d => ref d.finishedBasicTutorial),
        Member.Bool("updatedSoundSetting", static d => ref d.updatedSoundSetting),
        Member.Bool("showedLikeScreen", static d => ref d.showedLikeScreen),
        Member.Bool("showedReviewScreen", static d => ref d.showedReviewScreen),
        Member.List("characters", static d => ref d.characters),
    };

    /// <summary>49 members; the reader tracks them in one 64-bit mask.</summary>
    public static int Count => Members.Length;

    /// <summary>One member of the record. Only the accessor of the row's own kind is set; the others throw.</summary>
    public sealed class Member
    {
        private readonly Field<int>? _int;
        private readonly Field<bool>? _bool;
        private readonly Field<string?>? _string;
        private readonly Field<List<characterData>?>? _list;

        private Member(string name, FieldKind kind, Field<int>? i = null, Field<bool>? b = null, Field<string?>? s = null, Field<List<characterData>?>? l = null)
        {
            Name = name;
            Utf8Name = Encoding.UTF8.GetBytes(name);
            Kind = kind;
            _int = i;
            _bool = b;
            _string = s;
            _list = l;
        }

        public string Name { get; }

        /// <summary>The name as the save file spells it, so the reader compares bytes without decoding.</summary>
        public byte[] Utf8Name { get; }

        public FieldKind Kind { get; }

        public static Member Int(string name, Field<int> field) => new(name, FieldKind.Int, i: field);

        public static Member Bool(string name, Field<bool> field) => new(name, FieldKind.Bool, b: field);

        public static Member String(string name, Field<string?> field) => new(name, FieldKind.String, s: field);

        public static Member List(string name, Field<List<characterData>?> field) => new(name, FieldKind.List, l: field);

        public ref int IntOf(PlayerData record) => ref (_int ?? throw WrongKind(FieldKind.Int))(record);

        public ref bool BoolOf(PlayerData record) => ref (_bool ?? throw WrongKind(FieldKind.Bool))(record);

        public ref string? StringOf(PlayerData record) => ref (_string ?? throw WrongKind(FieldKind.String))(record);

        public ref List<characterData>? ListOf(PlayerData record) => ref (_list ?? throw WrongKind(FieldKind.List))(record);

        private InvalidOperationException WrongKind(FieldKind asked) => new($"member {Name} is a {Kind} member, not a {asked} member");
    }
}
