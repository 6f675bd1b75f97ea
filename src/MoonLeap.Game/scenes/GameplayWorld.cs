using System.Numerics;
using MoonLeap.Engine;
using static MoonLeap.Game.PlayField;

namespace MoonLeap.Game;

/// <summary>
/// The world objects of the gameplay scene: camera, sky, walls, deadly edges, the start moon and the first
/// moons, the ball with its shield, the trail and effects, the shock wave, the finish line, and the coin,
/// can and enemy templates.
/// </summary>
/// <remarks>
/// The engine runs a scene's behaviours each frame in the order they were added, so the order of the steps
/// in <see cref="Build"/> is the play's frame order: the level manager sinks and recycles the course first;
/// then the moons and their enemies, the coins and cans; then the ball (its fuel gauge right after it) and
/// the shock wave that rides with it; then the camera follows the ball, frames the view, keeps the sky's
/// seam and adds the picture's own motion; then the bottom edge's warning; last what makes the ball read at
/// a glance. The particle effects (trail, bursts, puffs) advance after every behaviour and the contacts, in
/// the order they are made here. Objects are made in the same order, which also settles draw ties and the
/// order of contact reports: a new piece goes into the step it belongs to, never earlier.
/// </remarks>
public static class GameplayWorld
{
    // Beyond the wall lines the view is dimmed: the ball is lost there, and the playfield reads at a glance.
    private const float OutsideShade = 0.5f;
    // Templates wait here, switched off and out of the way.
    private static readonly Vector3 TemplatePark = new(0f, -1000f, 0f);
    // The sky panels start one below and one above the start camera.
    private const float SkyPanelStartY = -40f;

    // Draw orders: sky, walls, finish line, moons, coins, effects, wave, enemies, ball, shield.
    private const int OrderSky = -100;
    private const int OrderWall = -20;
    private const int OrderFinish = -5;
    private const int OrderMoon = 0;
    private const int OrderCoin = 2;
    // Mines are drawn over the wave's bubble and the bursts: nothing hides what kills.
    public const int OrderEnemy = 7;
    private const int OrderEffect = 4;
    private const int OrderWave = 5;
    private const int OrderBall = 10;
    private const int OrderShield = 11;
    private const int OrderFuelRing = 12;

    /// <summary>Builds the world and returns its level manager (the screens wire to it).</summary>
    public static LevelManager? Build(Scene scene)
    {
        var lm = AddLevelManager();
        var rig = BuildCameraRig();
        var sky = BuildSkyPanels();

        // The ball first exists so the moons' enemies can refer to it; it is dressed after the effects.
        var ballObj = new GameObject("Ball", "Player");
        var moons = BuildMoons(rig, ballObj);
        var templates = BuildTemplates(rig, moons.EnemySprite, ballObj);
        var effects = BuildEffects();
        var endline = BuildFinishLine();
        var ballParts = DressBall(ballObj);
        var waveObj = BuildWave();

        AddBallAndWave(ballObj, ballParts, waveObj, moons.STarget, effects);
        AddCameraFollow(rig, ballObj, sky);
        AddBottomEdgeWarning(rig);
        AddBallLook(ballParts);

        WireLevelManager(lm, rig, sky, ballObj, moons, templates, effects, endline);

        // The scene's loader comes with its screens (GameplayUi), drawn over everything.
        return lm;
    }

    /// <summary>The camera and everything that rides with it.</summary>
    private readonly record struct CameraRig(GameObject Camera, Camera View, GameObject Sky, GameObject Left, GameObject Right, GameObject Colider);

    private readonly record struct SkyPanels(GameObject First, GameObject Second);

    private readonly record struct Moons(GameObject STarget, GameObject Obst1, GameObject Obst2, Sprite MoonEnemy, Sprite MoonBlue, Sprite EnemySprite);

    private readonly record struct Templates(GameObject Coin, GameObject Can, GameObject Enemy);

    private readonly record struct Effects(GameObject Trail, GameObject Bp, GameObject Part, GameObject Mp, GameObject MoonParticle, GameObject BallParticle);

    /// <summary>The ball's pictures that its behaviours drive.</summary>
    private readonly record struct BallParts(SpriteRenderer Picture, GameObject FuelRing, SpriteRenderer Core, SpriteRenderer ShieldTimer);

    /// <summary>The course's keeper: it sinks the course, recycles its moons and places what the level puts on them.</summary>
    private static LevelManager AddLevelManager() => new GameObject("LevelManager").AddComponent<LevelManager>();

    /// <summary>Camera, with everything that rides with it: backdrop, walls, deadly edges and the out-of-play mark.</summary>
    private static CameraRig BuildCameraRig()
    {
        var camObj = new GameObject("Main Camera");
        camObj.transform.position = new Vector3(0.3742414f, -21.74419f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = CameraHalfHeight;
        cam.backgroundColor = Color.FromHex(0x05060F);

        // The backdrop object keeps its place with the camera; its far clouds and stars are painted into the
        // sky panels, so a play fills the picture once.
        var sky = new GameObject("Sky");
        sky.transform.SetParent(camObj.transform);
        sky.transform.position = new Vector3(-0.5668107f, -21.63419f, 1f);

        var left = MakeWall(camObj, "Left", -WallX);
        var right = MakeWall(camObj, "Right", WallX);
        MakeShade(camObj, "ShadeLeft", -1f);
        MakeShade(camObj, "ShadeRight", 1f);
        MakeEdge(camObj, "EdgeLeft", new Vector2(-SideEdgeInner - 2f, 0f), new Vector2(4f, CameraRigHeight));
        MakeEdge(camObj, "EdgeRight", new Vector2(SideEdgeInner + 2f, 0f), new Vector2(4f, CameraRigHeight));
        MakeEdge(camObj, "EdgeBottom", new Vector2(0f, -CameraHalfHeight - BottomEdgeBelowView - 2f), new Vector2(SideEdgeInner * 2f + 8f, 4f));
        var colider = new GameObject("Colider");
        colider.transform.SetParent(camObj.transform);
        colider.transform.localPosition = new Vector3(0f, -CameraHalfHeight, 0f);
        return new CameraRig(camObj, cam, sky, left, right, colider);
    }

    /// <summary>Sky panels, 58 tall, stacked; each page of nine levels has its own sky, endless the first one's.</summary>
    private static SkyPanels BuildSkyPanels()
    {
        var gm = GameManager.instance;
        var skyLook = gm is { GameMode: 1, CurrentLevel: { } level } ? GameArt.SkyPanelFor(level.Stage_Number) : GameArt.SkyPanel;
        var sky1 = MakeSkyPanel("sky1", SkyPanelStartY, skyLook);
        var sky2 = MakeSkyPanel("sky2", SkyPanelStartY + LevelManager.SkyPanelHeight, skyLook);
        return new SkyPanels(sky1, sky2);
    }

    /// <summary>The start moon and the first two moons, each with its circling enemies.</summary>
    private static Moons BuildMoons(CameraRig rig, GameObject ballObj)
    {
        var moonEnemy = GameArt.MoonEnemy;
        var moonBlue = GameArt.MoonBlue;
        var enemySprite = GameArt.Enemy;

        var sTarget = MakeMoon("STarget", moonBlue, enemySprite, rig.Left, rig.Right, rig.Colider, ballObj);
        sTarget.GetComponent<CircleCollider>()!.radius = StartMoonColliderRadius;
        // Where the level manager puts them at the start, so the first drawn frame already shows them there.
        sTarget.transform.position = new Vector3(-2.8f, -8.1f, 0f);
        var obst1 = MakeMoon("obst1", moonEnemy, enemySprite, rig.Left, rig.Right, rig.Colider, ballObj);
        obst1.transform.position = new Vector3(-4.8f, 18.4f, 0f);
        var obst2 = MakeMoon("obst2", moonEnemy, enemySprite, rig.Left, rig.Right, rig.Colider, ballObj);
        obst2.SetActive(false);
        return new Moons(sTarget, obst1, obst2, moonEnemy, moonBlue, enemySprite);
    }

    /// <summary>The coin, can and enemy the level manager copies onto the course.</summary>
    private static Templates BuildTemplates(CameraRig rig, Sprite enemySprite, GameObject ballObj)
    {
        var coin = MakeCollectable("Collectable", "coin", GameArt.Coin, CoinScale, rig.Colider);
        var can = MakeCollectable("GasCan", "can", GameArt.FuelCan, CanScale, rig.Colider);
        var enemy = MakeEnemy("enemies", enemySprite, rig.Left, rig.Right, ballObj, null);
        enemy.transform.position = TemplatePark;
        enemy.transform.localScale = new Vector3(EnemyScale, EnemyScale, 1f);
        enemy.GetComponent<RotateObstacle>()!.Enemy_Type = 1;
        enemy.SetActive(false);
        return new Templates(coin, can, enemy);
    }

    /// <summary>The trail, the burst with its flash, the launch puff, the moon dust and the two pick-up sparkles.</summary>
    private static Effects BuildEffects()
    {
        var glow = GameArt.Glow;
        var spark = GameArt.Spark;
        // The trail: as wide as the full ball where it leaves it, a comet's tail some seven units long.
        var trail = MakeEffect("Trail", glow, e =>
        {
            e.emissionRate = 60f;
            e.lifetime = 0.55f;
            e.startSpeed = 0.4f;
            e.startSize = 2.4f;
            e.endSize = 0.3f;
            e.startColor = Color.FromHex(0xC8F6FF, 0.95f);
            e.endColor = Color.FromHex(0x5A4CFF, 0f);
            e.maxParticles = 48;
        });
        var bp = MakeEffect("bp", spark, e =>
        {
            e.emissionRate = 0f;
            e.burstCount = 48;
            e.loop = false;
            e.duration = 1.2f;
            e.lifetime = 0.9f;
            e.startSpeed = 14f;
            e.startSize = 1.8f;
            e.endSize = 0.3f;
            e.startColor = Color.FromHex(0xFFE9A8);
            e.endColor = Color.FromHex(0xFF3A1A, 0f);
            e.maxParticles = 48;
        });
        // The flash at the heart of the burst: it replays with the burst, which carries it.
        var flash = MakeEffect("Flash", glow, e =>
        {
            e.emissionRate = 0f;
            e.burstCount = 12;
            e.loop = false;
            e.duration = 0.6f;
            e.lifetime = 0.5f;
            e.startSpeed = 3f;
            e.startSize = 5f;
            e.endSize = 1f;
            e.startColor = Color.FromHex(0xFFF6E0, 0.9f);
            e.endColor = Color.FromHex(0xFF5A20, 0f);
            e.maxParticles = 12;
        });
        flash.transform.SetParent(bp.transform);
        flash.transform.localPosition = Vector3.Zero;
        bp.SetActive(false);
        // The launch puff on the moon left behind: enough motes, growing as they fade, to read as one soft ring.
        var part = MakeEffect("part", glow, e =>
        {
            e.emissionRate = 0f;
            e.burstCount = 40;
            e.loop = false;
            e.duration = 0.8f;
            e.lifetime = 0.6f;
            e.startSpeed = 9f;
            e.startSize = 1.6f;
            e.endSize = 3.2f;
            e.startColor = Color.FromHex(0xE8FCFF, 1f);
            e.endColor = Color.FromHex(0x7A6BFF, 0f);
            e.maxParticles = 40;
        });
        part.transform.position = new Vector3(-2.8f, -8.1f, 0f);
        // A puff of moon dust where the start moon first stands; it sinks with the course once moons recycle.
        // Its motes grow as they fade, so it thins into a haze instead of leaving a dotted ring over the moon.
        var mp = MakeEffect("mp", glow, e =>
        {
            e.emissionRate = 0f;
            e.burstCount = 24;
            e.loop = false;
            e.duration = 1f;
            e.lifetime = 1f;
            e.startSpeed = 2f;
            e.startSize = 1.4f;
            e.endSize = 3.2f;
            e.startColor = Color.FromHex(0xB8D4FF, 0.35f);
            e.endColor = Color.FromHex(0x8FB8FF, 0f);
            e.maxParticles = 24;
        });
        mp.transform.position = new Vector3(-2.8f, -8.1f, 0f);
        var moonParticle = MakeEffect("Moon_Particle", spark, e =>
        {
            e.emissionRate = 10f;
            e.lifetime = 1f;
            e.startSpeed = 2f;
            e.startColor = Color.FromHex(0xFFF2B0);
            e.maxParticles = 16;
        });
        moonParticle.SetActive(false);
        var ballParticle = MakeEffect("Ball_Particle", glow, e =>
        {
            e.emissionRate = 20f;
            e.lifetime = 0.6f;
            e.startSpeed = 3f;
            e.startColor = Color.FromHex(0xC8F4FF);
            e.maxParticles = 16;
        });
        ballParticle.SetActive(false);
        return new Effects(trail, bp, part, mp, moonParticle, ballParticle);
    }

    /// <summary>Finish line, shown at the goal moon in level mode.</summary>
    private static GameObject BuildFinishLine()
    {
        var endline = new GameObject("Endline");
        var finish = AddRenderer(endline, GameArt.FinishLine, OrderFinish);
        Stretch(endline, finish.sprite!, WallX * 2f, finish.sprite!.WorldSize.Y);
        endline.SetActive(false);
        return endline;
    }

    /// <summary>The ball's body: collider and rigid body for contacts, the character picture, the shield bubble as first child, the fuel gauge, the core and the shield's timer.</summary>
    private static BallParts DressBall(GameObject ballObj)
    {
        ballObj.transform.position = new Vector3(-2.8f + 3f, -8.1f, 0f);
        ballObj.transform.localScale = new Vector3(BallScale, BallScale, 1f);
        ballObj.AddComponent<CircleCollider>().radius = 0.5f;
        ballObj.AddComponent<RigidBody>();
        var ballRenderer = AddRenderer(ballObj, GameArt.Character(0), OrderBall);
        var shield = new GameObject("Shield");
        shield.transform.SetParent(ballObj.transform);
        shield.transform.localPosition = Vector3.Zero;
        shield.transform.localScale = new Vector3(ShieldScale, ShieldScale, 1f);
        var bubble = AddRenderer(shield, GameArt.Shield, OrderShield);
        bubble.color = new Color(1f, 1f, 1f, 0.85f);
        // One readable size while it runs, however far the ball has burnt down.
        bubble.drawnSize = BallLook.BubbleSize;
        shield.SetActive(false);
        // The fuel gauge round the ball (after the shield: the shield is the ball's first child).
        var ring = new GameObject("FuelRing");
        ring.transform.SetParent(ballObj.transform);
        ring.transform.localPosition = Vector3.Zero;
        AddRenderer(ring, GameArt.FuelRing(GameArt.FuelRingSteps), OrderFuelRing);
        var core = new GameObject("BallCore");
        core.transform.SetParent(ballObj.transform);
        core.transform.localPosition = Vector3.Zero;
        var coreRenderer = AddRenderer(core, GameArt.Glow, OrderBall);
        coreRenderer.enabled = false;
        var timer = new GameObject("ShieldTimer");
        timer.transform.SetParent(ballObj.transform);
        timer.transform.localPosition = Vector3.Zero;
        var timerRenderer = AddRenderer(timer, GameArt.FuelRing(GameArt.FuelRingSteps), OrderFuelRing);
        timer.SetActive(false);
        return new BallParts(ballRenderer, ring, coreRenderer, timerRenderer);
    }

    /// <summary>The shock wave's disc, off until the ball sets it off.</summary>
    private static GameObject BuildWave()
    {
        var waveObj = new GameObject("Wave", "wave");
        waveObj.transform.localScale = new Vector3(WaveScale, WaveScale, 1f);
        AddRenderer(waveObj, GameArt.Wave, OrderWave);
        var waveCol = waveObj.AddComponent<CircleCollider>();
        waveCol.radius = 0.5f;
        waveCol.isTrigger = true;
        waveObj.SetActive(false);
        return waveObj;
    }

    /// <summary>The ball's behaviour with what it drives, its fuel gauge, and the wave that rides with it.</summary>
    private static void AddBallAndWave(GameObject ballObj, BallParts parts, GameObject waveObj, GameObject sTarget, Effects effects)
    {
        var ball = ballObj.AddComponent<Ball>();
        parts.FuelRing.AddComponent<FuelGauge>().ball = ball;
        ball.Target = sTarget;
        ball.Trail = effects.Trail;
        ball.part = effects.Part;
        ball.bp = effects.Bp;
        ball.Wave = waveObj;
        ball.sprite = parts.Picture;

        waveObj.AddComponent<Wave>().ball = ballObj;
    }

    /// <summary>On the camera: the follow, the framing on the field, the ball and the moon it is to reach, the sky's seam, and the picture's own shake and kicks over the framed view.</summary>
    private static void AddCameraFollow(CameraRig rig, GameObject ballObj, SkyPanels sky)
    {
        var camObj = rig.Camera;
        camObj.AddComponent<Capture>().ball = ballObj;
        camObj.AddComponent<ViewFraming>();
        var seam = camObj.AddComponent<SkySeam>();
        seam.first = sky.First.GetComponent<SpriteRenderer>();
        seam.second = sky.Second.GetComponent<SpriteRenderer>();
        camObj.AddComponent<PictureMotion>();
    }

    /// <summary>The deadly bottom edge, drawn where the picture ends, warning as the ball's moon sinks toward it.</summary>
    private static void AddBottomEdgeWarning(CameraRig rig)
    {
        var bottomBand = new GameObject("BottomEdgeBand");
        bottomBand.transform.SetParent(rig.Camera.transform);
        AddRenderer(bottomBand, GameArt.BottomEdge, OrderWall);
        bottomBand.AddComponent<EdgeWarning>().camera = rig.View;
    }

    /// <summary>What makes the ball read at a glance: its core, the shield's timer and pop, the mark and the arrow toward the moon to reach.</summary>
    private static void AddBallLook(BallParts parts)
    {
        var look = new GameObject("BallLook").AddComponent<BallLook>();
        look.core = parts.Core;
        look.shieldTimer = parts.ShieldTimer;
        var pop = new GameObject("ShieldPop");
        look.shieldPop = AddRenderer(pop, GameArt.FuelRing(GameArt.FuelRingSteps), OrderShield);
        pop.SetActive(false);
        var mark = new GameObject("NextMoonMark");
        // Under the moons: the ring round the moon to reach never covers it.
        look.nextMark = AddRenderer(mark, GameArt.FuelRing(GameArt.FuelRingSteps), OrderFinish + 1);
        mark.SetActive(false);
        var sparks = MakeEffect("ShieldPopSparks", GameArt.Spark, e =>
        {
            e.emissionRate = 0f;
            e.burstCount = 18;
            e.loop = false;
            e.playOnAwake = false;
            e.duration = 0.4f;
            e.lifetime = 0.4f;
            e.startSpeed = 10f;
            e.startSize = 1.1f;
            e.endSize = 0.2f;
            e.startColor = Color.FromHex(0xE8FBFF);
            e.endColor = Color.FromHex(0x7FD8FF, 0f);
            e.maxParticles = 18;
        });
        look.popSparks = sparks.GetComponent<ParticleEffect>();
        var arrow = new GameObject("NextMoonArrow");
        look.edgeArrow = AddRenderer(arrow, GameArt.EdgeArrow, OrderFuelRing);
        arrow.SetActive(false);
    }

    /// <summary>Hands the level manager the pieces it moves, recycles and copies.</summary>
    private static void WireLevelManager(LevelManager lm, CameraRig rig, SkyPanels sky, GameObject ballObj, Moons moons, Templates templates, Effects effects, GameObject endline)
    {
        lm.STarget = moons.STarget;
        lm.obst1 = moons.Obst1;
        lm.obst2 = moons.Obst2;
        lm.Endline = endline;
        lm.ball = ballObj;
        lm.Camera = rig.Camera;
        lm.sky1 = sky.First;
        lm.sky2 = sky.Second;
        lm.Sky = rig.Sky;
        lm.Left = rig.Left;
        lm.Right = rig.Right;
        lm.Collectable = templates.Coin;
        lm.GasCan = templates.Can;
        lm.enemies = templates.Enemy;
        lm.Trail = effects.Trail;
        lm.bp = effects.Bp;
        lm.mp = effects.Mp;
        lm.part = effects.Part;
        lm.Moon_Particle = effects.MoonParticle;
        lm.Ball_Particle = effects.BallParticle;
        lm.spr = GameArt.Goal;
        lm.Moon1 = moons.MoonEnemy;
        lm.Moon2 = moons.MoonBlue;
        lm.whichsky = 1;
    }

    /// <summary>Scales an object so that its sprite is drawn w × h units.</summary>
    private static void Stretch(GameObject obj, Sprite sprite, float w, float h)
    {
        var size = sprite.WorldSize;
        obj.transform.localScale = new Vector3(w / size.X, h / size.Y, 1f);
    }

    private static SpriteRenderer AddRenderer(GameObject obj, Sprite sprite, int order)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    private static GameObject MakeWall(GameObject cam, string name, float x)
    {
        var wall = new GameObject(name);
        wall.transform.SetParent(cam.transform);
        wall.transform.position = new Vector3(x, cam.transform.position.Y, 0f);
        var sprite = GameArt.Wall;
        // The wall picture glows on its right side: the right wall is mirrored so both glow inward.
        AddRenderer(wall, sprite, OrderWall).flipX = x > 0f;
        Stretch(wall, sprite, WallWidth, CameraRigHeight);
        wall.AddComponent<BoxCollider>().size = sprite.WorldSize;
        return wall;
    }

    /// <summary>A dim band over the view beyond a wall line (side −1 left, +1 right), riding with the camera.</summary>
    private static void MakeShade(GameObject cam, string name, float side)
    {
        const float width = 12f;
        var shade = new GameObject(name);
        shade.transform.SetParent(cam.transform);
        shade.transform.position = new Vector3(side * (WallX + width / 2f), cam.transform.position.Y, 0f);
        shade.transform.localScale = new Vector3(width, CameraRigHeight, 1f);
        AddRenderer(shade, GameArt.Blank, OrderWall - 1).color = new Color(0.01f, 0.01f, 0.04f, OutsideShade);
    }

    private static void MakeEdge(GameObject cam, string name, Vector2 local, Vector2 size)
    {
        var edge = new GameObject(name, "Edge");
        edge.transform.SetParent(cam.transform);
        edge.transform.position = new Vector3(cam.transform.position.X + local.X, cam.transform.position.Y + local.Y, 0f);
        edge.AddComponent<BoxCollider>().size = size;
    }

    private static GameObject MakeSkyPanel(string name, float y, Sprite look)
    {
        var panel = new GameObject(name);
        panel.transform.position = new Vector3(0f, y, 2f);
        // Drawn at its own size: its period matches the 58 units the panels stand apart, and it reaches
        // past both ends, so two panels overlap seamlessly and no leapfrog leaves a band uncovered.
        AddRenderer(panel, look, OrderSky);
        return panel;
    }

    private static GameObject MakeMoon(string name, Sprite look, Sprite enemySprite, GameObject left, GameObject right, GameObject colider, GameObject ball)
    {
        var moon = new GameObject(name, "Finish");
        moon.transform.localScale = new Vector3(MoonScale, MoonScale, 1f);
        AddRenderer(moon, look, OrderMoon);
        moon.AddComponent<CircleCollider>().radius = Obstacle.DressedRadius;
        var o = moon.AddComponent<Obstacle>();
        o.current_diff = MoonTemplateDifficulty;
        o.Left = left;
        o.Right = right;
        o.Colider = colider;

        // Four circling enemies; children draw at their own size, so they undo the moon's scale.
        for (var i = 0; i < 4; i++)
        {
            var e = MakeEnemy("Enemy" + i, GameArt.BoundEnemy, left, right, ball, moon);
            e.transform.SetParent(moon.transform);
            e.transform.localScale = new Vector3(EnemyScale / MoonScale, EnemyScale / MoonScale, 1f);
            e.transform.localPosition = new Vector3(EnemyOrbitRadius, 0f, 0f);
            e.AddComponent<Rotating_Obstacle>().Parent = moon;
            e.SetActive(false);
        }

        return moon;
    }

    private static GameObject MakeEnemy(string name, Sprite sprite, GameObject left, GameObject right, GameObject ball, GameObject? parent)
    {
        var e = new GameObject(name, "Target");
        AddRenderer(e, sprite, OrderEnemy);
        e.AddComponent<CircleCollider>().radius = EnemyColliderRadius;
        e.AddComponent<RigidBody>();
        var r = e.AddComponent<RotateObstacle>();
        r.Enemy_Type = 0;
        r.Parent = parent;
        r.Radius = EnemyOrbitRadius;
        r.Left = left;
        r.Right = right;
        r.ball = ball;
        return e;
    }

    private static GameObject MakeCollectable(string name, string tag, Sprite sprite, float scale, GameObject colider)
    {
        var obj = new GameObject(name, tag);
        obj.transform.position = TemplatePark;
        obj.transform.localScale = new Vector3(scale, scale, 1f);
        AddRenderer(obj, sprite, OrderCoin);
        var col = obj.AddComponent<CircleCollider>();
        col.radius = 0.5f;
        col.isTrigger = true;
        obj.AddComponent<Coin_Script>().Colider = colider;
        obj.SetActive(false);
        return obj;
    }

    private static GameObject MakeEffect(string name, Sprite sprite, Action<ParticleEffect> setup)
    {
        var obj = new GameObject(name);
        var e = obj.AddComponent<ParticleEffect>();
        e.sprite = sprite;
        e.sortingOrder = OrderEffect;
        setup(e);
        return obj;
    }
}
