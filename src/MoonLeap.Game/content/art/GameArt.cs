using System.Diagnostics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Every picture of the game, drawn in code once and kept for the whole run. A sprite is handed out at
/// once with its size; its pixels are painted the first time they are wanted (drawn, or read), or ahead
/// of that by <see cref="Load"/>, <see cref="LoadFirst"/> and <see cref="LoadRest"/>, side by side on a
/// few threads. A run without a window paints nothing. World sizes below are at scale 1.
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
    private const int BackdropScreenWidth = Canvas.ReferencePixelWidth;

    private const int BackdropScreenHeight = Canvas.ReferencePixelHeight;

    private static Sprite? s_blank;
    private static readonly Sprite?[] s_characters = new Sprite?[PlanetLooks.CharacterCount];
    private static Sprite? s_moonEnemy;
    private static Sprite? s_boundEnemy;
    private static Sprite? s_bottomEdge;
    private static Sprite? s_hazardHalo;
    private static Sprite? s_edgeArrow;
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

    /// <summary>Milliseconds the last <see cref="Load"/>, <see cref="LoadFirst"/> or <see cref="LoadRest"/> spent painting (0 when all was painted already).</summary>
    public static double LoadMilliseconds { get; private set; }

    /// <summary>Paints every picture now, side by side on a few threads, so that nothing waits for one later.</summary>
    public static void Load()
    {
        var all = FirstPictures();
        all.AddRange(RestPictures());
        Paint(all, GameSounds.LoadEffects);
    }

    /// <summary>Paints what the loader shows: the first frame waits for these only.</summary>
    public static void LoadFirst() => Paint(FirstPictures());

    /// <summary>
    /// Paints the rest, meant for a worker while the loader runs: the main menu's pictures and the sound
    /// effects first, then the play's pictures, the shop's characters and the level badges.
    /// </summary>
    public static void LoadRest() => Paint(RestPictures(), GameSounds.LoadEffects);

    private static List<Texture> FirstPictures()
    {
        var list = new List<Texture>(LoadingPictureCount);
        for (var i = 0; i < LoadingPictureCount; i++)
        {
            list.Add(LoadingPicture(i).Texture);
        }

        return list;
    }

    private static List<Texture> RestPictures()
    {
        // The menu's first, then the largest, so the small ones fill in around them.
        var list = new List<Texture>(128) { Backdrop.Texture, Logo.Texture, Character(0).Texture };
        foreach (var name in IconPainter.Names)
        {
            list.Add(Icon(name).Texture);
        }

        list.AddRange([SkyPanelOf(0).Texture, SkyPanelOf(1).Texture, SkyPanelOf(2).Texture, MoonEnemy.Texture, Goal.Texture, MoonBlue.Texture]);
        for (var i = 1; i < s_characters.Length; i++)
        {
            list.Add(Character(i).Texture);
        }

        list.AddRange([Enemy.Texture, BoundEnemy.Texture, HazardHalo.Texture, EdgeArrow.Texture, BottomEdge.Texture, Coin.Texture, FuelCan.Texture, Glow.Texture, Spark.Texture, Shield.Texture, Wave.Texture, FinishLine.Texture, Wall.Texture]);
        for (var i = 0; i <= FuelRingSteps; i++)
        {
            list.Add(FuelRing(i).Texture);
        }

        for (var i = 1; i <= LevelIconCount; i++)
        {
            list.Add(LevelIcon(i).Texture);
        }

        return list;
    }

    private static void Paint(List<Texture> pictures, Action? alongside = null)
    {
        var watch = Stopwatch.StartNew();
        var jobs = new List<Action>(pictures.Count + 1);
        if (alongside != null)
        {
            jobs.Add(alongside);
        }

        foreach (var t in pictures)
        {
            if (!t.IsPainted)
            {
                jobs.Add(() => _ = t.Pixels);
            }
        }

        RunSideBySide(jobs);
        LoadMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The one sprite of a slot, however many threads ask for it at once.</summary>
    private static Sprite Once(ref Sprite? slot, Func<Sprite> make) =>
        Volatile.Read(ref slot) ?? Interlocked.CompareExchange(ref slot, make(), null) ?? slot!;

    /// <summary>A sprite whose picture <paramref name="paint"/> paints when it is first wanted; the canvas must be <paramref name="width"/> × <paramref name="height"/>.</summary>
    private static Sprite Deferred(string name, int width, int height, float pixelsPerUnit, Func<ArtCanvas> paint) =>
        new(new Texture(width, height, name, bytes =>
        {
            var canvas = paint();
            if (canvas.Width != width || canvas.Height != height)
            {
                throw new InvalidOperationException($"The picture {name} was painted {canvas.Width}x{canvas.Height}, not the {width}x{height} it was given out as.");
            }

            canvas.WriteTo(bytes);
        }), pixelsPerUnit, name);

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
    public static Sprite Blank => Once(ref s_blank, MakeBlank);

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

        return Once(ref s_characters[index], () => Planet(CharacterNames[index], () => PlanetLooks.Character(index), CharacterTexture, CharacterBody));
    }

    /// <summary>The character identifiers, in the order of <see cref="Character"/>.</summary>
    public static readonly IReadOnlyList<string> CharacterNames = new[]
    {
        "origo", "uriel", "tlaloc", "pelor", "fae", "nabu", "adur", "elysium", "avalon", "loki", "xena", "galileo", "eden", "titan",
    };

    /// <summary>The enemy moon: body 1 unit across (a collider of radius 0.5 fits it) in a 1.2-unit square.</summary>
    public static Sprite MoonEnemy => Once(ref s_moonEnemy, static () => Planet("moon-enemy", PlanetLooks.MoonEnemy, MoonTexture, MoonBody));

    /// <summary>The blue moon: body 1 unit across in a 1.2-unit square.</summary>
    public static Sprite MoonBlue => Once(ref s_moonBlue, static () => Planet("moon-blue", PlanetLooks.MoonBlue, MoonTexture, MoonBody));

    /// <summary>The golden goal moon: body 1 unit across in a 1.2-unit square (its rays fill the rest).</summary>
    public static Sprite Goal => Once(ref s_goal, static () => Planet("moon-goal", PlanetLooks.Goal, MoonTexture, MoonBody));

    /// <summary>The spiked mine: 1 unit square, its spike tips <see cref="EnemyTipRadius"/> from the centre; its round core is 0.56 across.</summary>
    public static Sprite Enemy => Once(ref s_enemy, static () => Deferred("enemy", 96, 96, 96f, static () => ItemPainter.Enemy(bound: false)));

    /// <summary>The mine that circles a moon, which no shock wave moves: the same, with a striped collar.</summary>
    public static Sprite BoundEnemy => Once(ref s_boundEnemy, static () => Deferred("enemy-bound", 96, 96, 96f, static () => ItemPainter.Enemy(bound: true)));

    /// <summary>The light round every mine: 1 unit across, clear inside <see cref="HazardHaloInner"/> of its half width.</summary>
    public static Sprite HazardHalo => Once(ref s_hazardHalo, static () => Deferred("hazard-halo", 64, 64, 64f, static () => ItemPainter.HazardHalo(HazardHaloInner)));

    /// <summary>The halo's clear middle, as a share of its radius: drawn at <see cref="HazardHaloSpread"/> times the deadly radius, it starts just outside it.</summary>
    public const float HazardHaloInner = 1.05f / HazardHaloSpread;

    public const float HazardHaloSpread = 2.2f;

    /// <summary>The arrowhead at the picture's edge pointing to an unseen next moon: 1 unit square, pointing up.</summary>
    public static Sprite EdgeArrow => Once(ref s_edgeArrow, static () => Deferred("edge-arrow", 64, 64, 64f, ItemPainter.EdgeArrow));

    /// <summary>The deadly bottom edge's band: 52 units wide, 1.5 units tall.</summary>
    public static Sprite BottomEdge => Once(ref s_bottomEdge, static () => Deferred("bottom-edge", 832, 24, 16f, ItemPainter.BottomEdge));

    /// <summary>How far the mine's spike tips reach from its centre, at scale 1.</summary>
    public const float EnemyTipRadius = ItemPainter.EnemyTip / 96f;

    /// <summary>The fuel gauge comes in this many steps: a step is about seven flight frames of fuel.</summary>
    public const int FuelRingSteps = 32;

    /// <summary>The fuel gauge with <paramref name="step"/> of <see cref="FuelRingSteps"/> lit: 1 unit across, its outer edge on the picture's edge.</summary>
    public static Sprite FuelRing(int step)
    {
        var i = Math.Clamp(step, 0, FuelRingSteps);
        return Once(ref s_fuelRing[i], () => Deferred($"fuel-ring-{i}", 64, 64, 64f, () => ItemPainter.FuelRing(i / (float)FuelRingSteps, 64)));
    }

    /// <summary>A gold coin, 1 unit across, seen face on (the renderer squashes it to spin it).</summary>
    public static Sprite Coin => Once(ref s_coin, static () => Deferred("coin", 64, 64, 64f, ItemPainter.Coin));

    /// <summary>The fuel can: 0.8 units wide, 1 unit tall (at the can's scale as tall as its collider is wide).</summary>
    public static Sprite FuelCan => Once(ref s_fuelCan, static () => Deferred("fuel-can", 64, 80, 80f, ItemPainter.FuelCan));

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
        return Once(ref s_skyPanels[i], () => new Sprite(
            new Texture(SpacePainter.SkyWidth, SpacePainter.SkyPanelHeight, SpacePainter.SkyPanelName(i), bytes => SpacePainter.PaintSkyPanel(i, bytes)) { Opaque = true },
            SpacePainter.SkyPixelsPerUnit));
    }

    /// <summary>Height of the sky's period: panels stacked this far apart join without a seam.</summary>
    public const float SkyPeriod = 58f;

    /// <summary>Deep space behind the menus: opaque, 40 units wide, as many pixels as the picture (drawn 1:1).</summary>
    public static Sprite Backdrop => Once(ref s_backdrop, static () => new Sprite(
        new Texture(BackdropScreenWidth, BackdropScreenHeight, "backdrop", static bytes => SpacePainter.Backdrop().Resampled(BackdropScreenWidth, BackdropScreenHeight).WriteTo(bytes)) { Opaque = true },
        BackdropScreenWidth / (SpacePainter.BackdropWidth / BackdropPixelsPerUnit)));

    /// <summary>A soft white dot, 1 unit across, for trails (tint it).</summary>
    public static Sprite Glow => Once(ref s_glow, static () => Deferred("glow", 64, 64, 64f, ItemPainter.Glow));

    /// <summary>A bright flared point, 1 unit across, for bursts (tint it).</summary>
    public static Sprite Spark => Once(ref s_spark, static () => Deferred("spark", 32, 32, 32f, ItemPainter.Spark));

    /// <summary>The shield bubble: 1 unit across (scale it to a little over the ball).</summary>
    public static Sprite Shield => Once(ref s_shield, static () => Deferred("shield", 128, 128, 120f, ItemPainter.Shield));

    /// <summary>The shock wave: its crest is 1 unit across, its bright front on the upper side (flip it in y for a falling ball).</summary>
    public static Sprite Wave => Once(ref s_wave, static () => Deferred("wave", 256, 256, 244f, ItemPainter.Wave));

    /// <summary>The checkered finish band: 38 units wide (wall to wall), the band 1.6 tall in a 2.8-unit glow, its ends fading out.</summary>
    public static Sprite FinishLine => Once(ref s_finishLine, static () => Deferred("finish-line", 760, 56, ItemPainter.FinishPixelsPerUnit, ItemPainter.FinishLine));

    /// <summary>A side wall, 1 unit wide and 8 tall; its glowing edge is on the right (flip it in x for the right wall). Even all the way down, so it stretches.</summary>
    public static Sprite Wall => Once(ref s_wall, static () => Deferred("wall", 32, 1024, 32f, ItemPainter.Wall));

    /// <summary>The emblem: a planet on its orbit leaping to a golden moon; 1 unit square.</summary>
    public static Sprite Logo => Once(ref s_logo, static () => Deferred("logo", 256, 256, 256f, static () => BadgePainter.Logo()));

    /// <summary>The badge of a level button (stages 1 to 27, coloured by page), 1 unit square.</summary>
    public static Sprite LevelIcon(int stage)
    {
        var i = Math.Clamp(stage, 1, LevelIconCount) - 1;
        return Once(ref s_levelIcons[i], () => Deferred($"level-{i + 1}", BadgePainter.LevelIconSize, BadgePainter.LevelIconSize, BadgePainter.LevelIconSize, () => BadgePainter.LevelIcon(i + 1)));
    }

    /// <summary>The loading pictures: the moon from crescent (0) to full (3); 1 unit square.</summary>
    public static Sprite LoadingPicture(int index)
    {
        var i = ((index % LoadingPictureCount) + LoadingPictureCount) % LoadingPictureCount;
        return Once(ref s_loading[i], () => Deferred($"loading-{i}", BadgePainter.LoadingSize, BadgePainter.LoadingSize, BadgePainter.LoadingSize, () => BadgePainter.LoadingPicture(i)));
    }

    /// <summary>UI icons by name: "pause", "play", "restart", "home", "shield", "coin", "lock", "video", "sound", "soundOff", "music", "musicOff", "shop", "star", "back", "next", "prev", "touch", "tilt", "levels", "close", "heart", "trophy". White on transparent, 1 unit square (64 pixels).</summary>
    public static Sprite Icon(string name)
    {
        lock (s_icons)
        {
            if (s_icons.TryGetValue(name, out var sprite))
            {
                return sprite;
            }

            if (Array.IndexOf(IconPainter.Names, name) < 0)
            {
                // Unknown names are refused now, not when the picture is first drawn.
                _ = IconPainter.Paint(name);
            }

            sprite = Deferred("icon-" + name, IconPainter.Size, IconPainter.Size, IconPainter.Size, () => IconPainter.Paint(name));
            s_icons[name] = sprite;
            return sprite;
        }
    }

    private static Sprite Planet(string name, Func<SphereLook> look, int texture, int body) =>
        Deferred(name, texture, texture, body, () =>
        {
            var canvas = new ArtCanvas(texture, texture);
            SpherePainter.Paint(canvas, texture / 2f, texture / 2f, body / 2f, look());
            return canvas;
        });
}
