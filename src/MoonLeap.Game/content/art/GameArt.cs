using System.Diagnostics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Every picture of the game, drawn in code once (on first use, or all at once by <see cref="Load"/>)
/// and kept for the whole run. World sizes below are at scale 1.
/// </summary>
public static class GameArt
{
    /// <summary>Pixels across a character planet's body: 96 pixels make its 1 unit.</summary>
    private const int CharacterBody = 96;

    /// <summary>The character square leaves room for rings and halos around the body.</summary>
    private const int CharacterTexture = 128;

    /// <summary>Pixels across a moon's body: 160 pixels make its 1 unit (sharp on large moons).</summary>
    private const int MoonBody = 160;

    private const int MoonTexture = 192;

    /// <summary>The backdrop is all soft gradient and cloud: painted at 5 pixels a unit, then smoothed up to the picture's own 540 pixels across.</summary>
    private const float BackdropPixelsPerUnit = 5f;

    /// <summary>The backdrop fills the 540 × 960 picture, 40 units across: drawn pixel for pixel.</summary>
    private const int BackdropScreenWidth = 540;

    private const int BackdropScreenHeight = 960;

    private static Sprite? s_blank;
    private static readonly Sprite?[] s_characters = new Sprite?[PlanetLooks.CharacterCount];
    private static Sprite? s_moonEnemy;
    private static Sprite? s_moonBlue;
    private static Sprite? s_goal;
    private static Sprite? s_enemy;
    private static Sprite? s_coin;
    private static Sprite? s_fuelCan;
    private static readonly Sprite?[] s_skyPanels = new Sprite?[SpacePainter.SkyLookCount];
    private static Sprite? s_backdrop;
    private static Sprite? s_glow;
    private static Sprite? s_spark;
    private static Sprite? s_shield;
    private static Sprite? s_wave;
    private static Sprite? s_finishLine;
    private static Sprite? s_wall;
    private static Sprite? s_logo;
    private static readonly Sprite?[] s_fuelRing = new Sprite?[FuelRingSteps + 1];
    private static readonly Sprite?[] s_levelIcons = new Sprite?[LevelIconCount];
    private static readonly Sprite?[] s_loading = new Sprite?[LoadingPictureCount];
    private static readonly Dictionary<string, Sprite> s_icons = new(StringComparer.Ordinal);

    /// <summary>Level buttons: three pages of nine.</summary>
    public const int LevelIconCount = 27;

    public const int LoadingPictureCount = 4;

    /// <summary>The names <see cref="Icon"/> knows.</summary>
    public static IReadOnlyList<string> IconNames => IconPainter.Names;

    /// <summary>Milliseconds the last <see cref="Load"/> spent drawing (0 when all was drawn already).</summary>
    public static double LoadMilliseconds { get; private set; }

    /// <summary>
    /// Draws every picture now, and makes the sounds of <see cref="GameSounds"/> too, so that no
    /// scene pays for them on its first frame. They are all independent, so they are made side by
    /// side on a few threads; each lands in its own slot.
    /// </summary>
    public static void Load()
    {
        var watch = Stopwatch.StartNew();
        var icons = new Sprite?[IconPainter.Names.Length];
        var jobs = new List<Action>
        {
            // The largest first, so the small ones fill in around them.
            GameSounds.BeginMusic,
            () => _ = SkyPanelOf(0),
            () => _ = SkyPanelOf(1),
            () => _ = SkyPanelOf(2),
            () => _ = Backdrop,
            () => _ = Logo,
            () => _ = MoonEnemy,
            () => _ = Goal,
            () => _ = MoonBlue,
        };
        for (var i = 0; i < LoadingPictureCount; i++)
        {
            var k = i;
            jobs.Add(() => _ = LoadingPicture(k));
        }

        for (var i = 0; i < s_characters.Length; i++)
        {
            var k = i;
            jobs.Add(() => _ = Character(k));
        }

        jobs.Add(GameSounds.LoadEffects);
        jobs.Add(() => _ = Enemy);
        jobs.Add(() => _ = Coin);
        jobs.Add(() => _ = FuelCan);
        jobs.Add(() => _ = Glow);
        jobs.Add(() => _ = Spark);
        jobs.Add(() => _ = Shield);
        jobs.Add(() => _ = Wave);
        jobs.Add(() => _ = FinishLine);
        jobs.Add(() => _ = Wall);
        jobs.Add(() =>
        {
            for (var i = 0; i <= FuelRingSteps; i++)
            {
                _ = FuelRing(i);
            }
        });
        for (var i = 1; i <= LevelIconCount; i++)
        {
            var k = i;
            jobs.Add(() => _ = LevelIcon(k));
        }

        for (var i = 0; i < icons.Length; i++)
        {
            var k = i;
            jobs.Add(() => icons[k] = s_icons.ContainsKey(IconPainter.Names[k]) ? null : DrawIcon(IconPainter.Names[k]));
        }

        RunSideBySide(jobs);
        for (var i = 0; i < icons.Length; i++)
        {
            if (icons[i] is { } icon)
            {
                s_icons[IconPainter.Names[i]] = icon;
            }
        }

        LoadMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Runs the jobs on a few plain threads that each take the next job in turn (the caller works
    /// too). Plain threads start at once, where the task pool's first use costs tens of milliseconds.
    /// </summary>
    private static void RunSideBySide(List<Action> jobs)
    {
        var next = -1;
        Exception? failure = null;
        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                try
                {
                    jobs[i]();
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }
        }

        var helpers = new Thread[Math.Clamp(Environment.ProcessorCount - 1, 0, MaxDrawingThreads - 1)];
        for (var i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Thread(Work) { IsBackground = true, Name = "art" };
            helpers[i].Start();
        }

        Work();
        foreach (var t in helpers)
        {
            t.Join();
        }

        if (failure != null)
        {
            throw new InvalidOperationException("Drawing the game's art failed.", failure);
        }
    }

    /// <summary>More threads than this gain little: the largest picture alone takes a good part of the time.</summary>
    private const int MaxDrawingThreads = 8;

    /// <summary>A 1×1 white sprite, for plain tinted shapes: 1 unit square.</summary>
    public static Sprite Blank => s_blank ??= MakeBlank();

    private static Sprite MakeBlank()
    {
        var t = new Texture(1, 1, "blank");
        t.SetPixel(0, 0, Color.White);
        return new Sprite(t, 1f);
    }

    /// <summary>
    /// The picture of character i (0 to 13) in the default character order: a small planet whose body
    /// is 1 unit across, centred in a 1.33-unit square that holds its ring and glow.
    /// </summary>
    public static Sprite Character(int index)
    {
        if ((uint)index >= (uint)s_characters.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "There are 14 characters (0 to 13).");
        }

        return s_characters[index] ??= Planet(CharacterNames[index], PlanetLooks.Character(index), CharacterTexture, CharacterBody);
    }

    /// <summary>The character identifiers, in the order of <see cref="Character"/>.</summary>
    public static readonly IReadOnlyList<string> CharacterNames = new[]
    {
        "origo", "uriel", "tlaloc", "pelor", "fae", "nabu", "adur", "elysium", "avalon", "loki", "xena", "galileo", "eden", "titan",
    };

    /// <summary>The enemy moon: body 1 unit across (a collider of radius 0.5 fits it) in a 1.2-unit square.</summary>
    public static Sprite MoonEnemy => s_moonEnemy ??= Planet("moon-enemy", PlanetLooks.MoonEnemy(), MoonTexture, MoonBody);

    /// <summary>The blue moon: body 1 unit across in a 1.2-unit square.</summary>
    public static Sprite MoonBlue => s_moonBlue ??= Planet("moon-blue", PlanetLooks.MoonBlue(), MoonTexture, MoonBody);

    /// <summary>The golden goal moon: body 1 unit across in a 1.2-unit square (its rays fill the rest).</summary>
    public static Sprite Goal => s_goal ??= Planet("moon-goal", PlanetLooks.Goal(), MoonTexture, MoonBody);

    /// <summary>The spiked mine: 1 unit square, its spike tips <see cref="EnemyTipRadius"/> from the centre; its round core is 0.56 across.</summary>
    public static Sprite Enemy => s_enemy ??= ItemPainter.Enemy().ToSprite("enemy", 96f);

    /// <summary>How far the mine's spike tips reach from its centre, at scale 1.</summary>
    public const float EnemyTipRadius = ItemPainter.EnemyTip / 96f;

    /// <summary>The fuel gauge comes in this many steps: a step is about seven flight frames of fuel.</summary>
    public const int FuelRingSteps = 32;

    /// <summary>The fuel gauge with <paramref name="step"/> of <see cref="FuelRingSteps"/> lit: 1 unit across, its outer edge on the picture's edge.</summary>
    public static Sprite FuelRing(int step)
    {
        var i = Math.Clamp(step, 0, FuelRingSteps);
        return s_fuelRing[i] ??= ItemPainter.FuelRing(i / (float)FuelRingSteps, 64).ToSprite($"fuel-ring-{i}", 64f);
    }

    /// <summary>A gold coin, 1 unit across, seen face on (the renderer squashes it to spin it).</summary>
    public static Sprite Coin => s_coin ??= ItemPainter.Coin().ToSprite("coin", 64f);

    /// <summary>The fuel can: 0.8 units wide, 1 unit tall (at the can's scale as tall as its collider is wide).</summary>
    public static Sprite FuelCan => s_fuelCan ??= ItemPainter.FuelCan().ToSprite("fuel-can", 80f);

    /// <summary>
    /// The scrolling sky of the first stage (levels 1 to 9 and endless), opaque, 54 units wide (wider
    /// than the view): a 58-unit period of stars and nebula, carried on 30 units past either end so that
    /// two panels 58 apart overlap seamlessly.
    /// </summary>
    public static Sprite SkyPanel => SkyPanelOf(0);

    /// <summary>The scrolling sky of level <paramref name="stage"/>: one look for each page of nine levels.</summary>
    public static Sprite SkyPanelFor(int stage) => SkyPanelOf(SkyLookOf(stage));

    /// <summary>Which of the three skies level <paramref name="stage"/> plays under (0 for levels 1 to 9, 1 for 10 to 18, 2 for 19 to 27).</summary>
    public static int SkyLookOf(int stage) => Math.Clamp((stage - 1) / 9, 0, SpacePainter.SkyLookCount - 1);

    /// <summary>Sky look <paramref name="look"/> (0 to 2).</summary>
    public static Sprite SkyPanelOf(int look)
    {
        var i = Math.Clamp(look, 0, SpacePainter.SkyLookCount - 1);
        return s_skyPanels[i] ??= new Sprite(SpacePainter.SkyPanel(i), SpacePainter.SkyPixelsPerUnit);
    }

    /// <summary>Height of the sky's period: panels stacked this far apart join without a seam.</summary>
    public const float SkyPeriod = 58f;

    /// <summary>Deep space behind the menus: opaque, 40 units wide, as many pixels as the picture (drawn 1:1).</summary>
    public static Sprite Backdrop => s_backdrop ??= BackdropSprite();

    private static Sprite BackdropSprite()
    {
        var texture = SpacePainter.Backdrop().Resampled(BackdropScreenWidth, BackdropScreenHeight).ToTexture("backdrop");
        texture.Opaque = true;
        return new Sprite(texture, BackdropScreenWidth / (SpacePainter.BackdropWidth / BackdropPixelsPerUnit));
    }

    /// <summary>A soft white dot, 1 unit across, for trails (tint it).</summary>
    public static Sprite Glow => s_glow ??= ItemPainter.Glow().ToSprite("glow", 64f);

    /// <summary>A bright flared point, 1 unit across, for bursts (tint it).</summary>
    public static Sprite Spark => s_spark ??= ItemPainter.Spark().ToSprite("spark", 32f);

    /// <summary>The shield bubble: 1 unit across (scale it to a little over the ball).</summary>
    public static Sprite Shield => s_shield ??= ItemPainter.Shield().ToSprite("shield", 120f);

    /// <summary>The shock wave: its crest is 1 unit across, its bright front on the upper side (flip it in y for a falling ball).</summary>
    public static Sprite Wave => s_wave ??= ItemPainter.Wave().ToSprite("wave", 244f);

    /// <summary>The checkered finish band: 38 units wide (wall to wall), the band 1.6 tall in a 2.8-unit glow, its ends fading out.</summary>
    public static Sprite FinishLine => s_finishLine ??= ItemPainter.FinishLine().ToSprite("finish-line", ItemPainter.FinishPixelsPerUnit);

    /// <summary>A side wall, 1 unit wide and 8 tall; its glowing edge is on the right (flip it in x for the right wall). Even all the way down, so it stretches.</summary>
    public static Sprite Wall => s_wall ??= ItemPainter.Wall().ToSprite("wall", 32f);

    /// <summary>The emblem: a planet on its orbit leaping to a golden moon; 1 unit square.</summary>
    public static Sprite Logo => s_logo ??= BadgePainter.Logo().ToSprite("logo", 256f);

    /// <summary>The badge of a level button (stages 1 to 27, coloured by page), 1 unit square.</summary>
    public static Sprite LevelIcon(int stage)
    {
        var i = Math.Clamp(stage, 1, LevelIconCount) - 1;
        return s_levelIcons[i] ??= BadgePainter.LevelIcon(i + 1).ToSprite($"level-{i + 1}", BadgePainter.LevelIconSize);
    }

    /// <summary>The loading pictures: the moon from crescent (0) to full (3); 1 unit square.</summary>
    public static Sprite LoadingPicture(int index)
    {
        var i = ((index % LoadingPictureCount) + LoadingPictureCount) % LoadingPictureCount;
        return s_loading[i] ??= BadgePainter.LoadingPicture(i).ToSprite($"loading-{i}", BadgePainter.LoadingSize);
    }

    /// <summary>UI icons by name: "pause", "play", "restart", "home", "shield", "coin", "lock", "video", "sound", "soundOff", "music", "musicOff", "shop", "star", "back", "next", "prev", "touch", "tilt", "levels", "close", "heart", "trophy". White on transparent, 1 unit square (64 pixels).</summary>
    public static Sprite Icon(string name)
    {
        if (s_icons.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        sprite = DrawIcon(name);
        s_icons[name] = sprite;
        return sprite;
    }

    private static Sprite DrawIcon(string name) => IconPainter.Paint(name).ToSprite("icon-" + name, IconPainter.Size);

    private static Sprite Planet(string name, SphereLook look, int texture, int body)
    {
        var canvas = new ArtCanvas(texture, texture);
        SpherePainter.Paint(canvas, texture / 2f, texture / 2f, body / 2f, look);
        return canvas.ToSprite(name, body);
    }
}
