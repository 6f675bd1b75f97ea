using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>An object of the level being edited: its list and its index there.</summary>
public readonly record struct EditorSelection(LevelPart Part, int Index);

/// <summary>How a save went: where the file is and whether the level still had problems (then it is a draft).</summary>
public readonly record struct EditorSaveResult(string Path, bool Draft, int Problems);

/// <summary>
/// The level being made in the editor: the level itself, its name, the selected object and the undo and redo
/// steps. Every change goes through one of its commands, which checks the course afresh with the loader's
/// own rules, so what the editor marks is exactly what loading the saved file would say.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>Undo reaches this many steps back; the oldest are dropped beyond it.</summary>
    public const int UndoSteps = 200;

    /// <summary>The snap grid: coins sit 2 apart in the shipped courses' squares.</summary>
    public const float GridStep = 2f;

    /// <summary>A new level's first moon, where the shipped courses put theirs.</summary>
    public static readonly Vector2 FirstMoon = new(0f, 44.9f);

    /// <summary>How close a click must come to an object to pick it (the moon's drawn radius).</summary>
    public const float PickRadius = 2.2f;

    private readonly LinkedList<State> _undo = new();
    private readonly Stack<State> _redo = new();

    public LevelEditor(Level level, string name, string? fileName)
    {
        Level = level;
        Name = name;
        FileName = fileName;
        Problems = LevelRules.CourseProblems(level);
    }

    public Level Level { get; private set; }

    public string Name { get; private set; }

    /// <summary>The file in the custom folder the level is saved to; null until the first save names it.</summary>
    public string? FileName { get; private set; }

    public EditorSelection? Selected { get; set; }

    public bool Snap { get; set; } = true;

    /// <summary>Changed since the last save (or since it was opened).</summary>
    public bool Dirty { get; private set; }

    /// <summary>What is wrong with the course now, per object.</summary>
    public List<LevelProblem> Problems { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>A new level: one bare moon, stage 1's sky, the difficulty of a new level.</summary>
    public static LevelEditor New(string? fileName = null)
    {
        var level = new Level { Stage_Number = 1, Mode = 1, Number_of_Balls = 1 };
        level.Moons.Add(new Vector3(FirstMoon, 0f));
        level.Moon_Type.Add(0);
        return new LevelEditor(level, fileName != null ? Path.GetFileNameWithoutExtension(fileName) : "My level", fileName);
    }

    public static LevelEditor Open(CustomLevel custom) => new(Copy(custom.Level), custom.Name, custom.FileName);

    /// <summary>
    /// The level file named for the editor in <paramref name="folder"/>. A file that is not there yet is a new
    /// level saved under that name; one that loads but breaks a rule opens with its problems marked, as a
    /// draft, and is written only when the player saves. A file that does not load is never overwritten:
    /// the new level started instead gets a name of its own.
    /// </summary>
    public static LevelEditor OpenFile(string? fileName, string folder)
    {
        if (fileName == null || !LevelFiles.TryCustomPath(fileName, folder, out var path, out _))
        {
            return New();
        }

        if (SafeFile.KindOf(path) == FileKind.Missing)
        {
            return New(fileName);
        }

        if (LevelFiles.TryReadForEditing(path, out var custom, out var reason))
        {
            if (custom.Problems.Count > 0)
            {
                Log.Write($"level editor: {fileName} opens as a draft with {custom.Problems.Count} problem(s): {custom.Problems[0].Reason}");
            }

            return Open(custom);
        }

        Log.Write($"level editor: {fileName} does not open: {reason}; a new level is started");
        return New();
    }

    /// <summary>The point on the grid nearest to <paramref name="at"/> when snapping is on.</summary>
    public Vector2 SnapPoint(Vector2 at) =>
        Snap ? new Vector2(MathF.Round(at.X / GridStep) * GridStep, MathF.Round(at.Y / GridStep) * GridStep) : at;

    /// <summary>While placing, only a click right on an object picks it: coins a grid step apart can still be laid side by side.</summary>
    public const float PlaceRadius = 0.8f;

    /// <summary>The object nearest to a point within <paramref name="radius"/>, moons last (the small things on them win).</summary>
    public EditorSelection? HitTest(Vector2 at, float radius = PickRadius)
    {
        EditorSelection? best = null;
        var bestDistance = radius * radius;
        Consider(LevelPart.Coin, Level.Collectable_Coins, at, ref best, ref bestDistance, 1f);
        Consider(LevelPart.Can, Level.Collectable_Cans, at, ref best, ref bestDistance, 1f);
        Consider(LevelPart.Enemy, Level.Obstacles, at, ref best, ref bestDistance, 1f);
        // A moon is large: it is picked only when nothing smaller is under the pointer.
        Consider(LevelPart.Moon, Level.Moons, at, ref best, ref bestDistance, 2f);
        return best;
    }

    private static void Consider(LevelPart part, List<Vector3> list, Vector2 at, ref EditorSelection? best, ref float bestDistance, float weight)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var d = Vector2.DistanceSquared(new Vector2(list[i].X, list[i].Y), at) * weight;
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = new EditorSelection(part, i);
            }
        }
    }

    /// <summary>Places a new object (snapped) and selects it; a moon takes its place in the climb, by height.</summary>
    public EditorSelection Place(LevelPart part, Vector2 at)
    {
        Step();
        var p = new Vector3(SnapPoint(at), 0f);
        int index;
        switch (part)
        {
            case LevelPart.Moon:
                index = MoonSlot(p.Y);
                Level.Moons.Insert(index, p);
                Level.Moon_Type.Insert(Math.Min(index, Level.Moon_Type.Count), 0);
                break;
            case LevelPart.Enemy:
                index = Level.Obstacles.Count;
                Level.Obstacles.Add(p);
                Level.Obstacle_Type.Add(1);
                Level.EnemyTrigger.Add(false);
                break;
            case LevelPart.Coin:
                index = Level.Collectable_Coins.Count;
                Level.Collectable_Coins.Add(p);
                break;
            case LevelPart.Can:
                index = Level.Collectable_Cans.Count;
                Level.Collectable_Cans.Add(p);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(part), part, "the level itself is not placed");
        }

        Selected = new EditorSelection(part, index);
        Changed();
        return Selected.Value;
    }

    /// <summary>
    /// Moves an object (snapped). <paramref name="newStep"/> false continues the step of a drag, so a whole
    /// drag undoes at once. A moon moved past another keeps the climb in order, and the selection follows it.
    /// </summary>
    public void Move(EditorSelection item, Vector2 to, bool newStep = true)
    {
        if (!Exists(item))
        {
            return;
        }

        if (newStep || _undo.Count == 0)
        {
            Step();
        }

        var p = new Vector3(SnapPoint(to), 0f);
        if (item.Part == LevelPart.Moon)
        {
            var type = item.Index < Level.Moon_Type.Count ? Level.Moon_Type[item.Index] : 0;
            RemoveAt(item);
            var index = MoonSlot(p.Y);
            Level.Moons.Insert(index, p);
            Level.Moon_Type.Insert(Math.Min(index, Level.Moon_Type.Count), type);
            Selected = new EditorSelection(LevelPart.Moon, index);
        }
        else
        {
            ListOf(item.Part)[item.Index] = p;
            Selected = item;
        }

        Changed();
    }

    /// <summary>Deletes an object with its entries in the lists that go with it.</summary>
    public void Delete(EditorSelection item)
    {
        if (!Exists(item))
        {
            return;
        }

        Step();
        RemoveAt(item);
        Selected = null;
        Changed();
    }

    /// <summary>Sets a moon's type: how many of its four orbiting enemies are on (0 to 4).</summary>
    public void SetMoonType(int moon, int type)
    {
        if (moon < 0 || moon >= Level.Moon_Type.Count || Level.Moon_Type[moon] == type)
        {
            return;
        }

        Step();
        Level.Moon_Type[moon] = type;
        Changed();
    }

    /// <summary>Sets an enemy's kind (1 stands, 2 and 4 sweep, 3 sweeps and bobs).</summary>
    public void SetEnemyKind(int enemy, int kind)
    {
        if (enemy < 0 || enemy >= Level.Obstacle_Type.Count || Level.Obstacle_Type[enemy] == kind)
        {
            return;
        }

        Step();
        Level.Obstacle_Type[enemy] = kind;
        Changed();
    }

    /// <summary>Whether the enemy's collider is a trigger: the ball passes through it (and still dies) instead of bouncing off.</summary>
    public void SetEnemyTrigger(int enemy, bool trigger)
    {
        if (enemy < 0 || enemy >= Level.EnemyTrigger.Count || Level.EnemyTrigger[enemy] == trigger)
        {
            return;
        }

        Step();
        Level.EnemyTrigger[enemy] = trigger;
        Changed();
    }

    public void SetName(string name)
    {
        name = name.Trim();
        if (name.Length == 0 || name == Name)
        {
            return;
        }

        Step();
        Name = name.Length > LevelFiles.MaxNameLength ? name[..LevelFiles.MaxNameLength] : name;
        Changed();
    }

    public void SetDifficulty(int difficulty)
    {
        if (difficulty == Level.Diffculty)
        {
            return;
        }

        Step();
        Level.Diffculty = difficulty;
        Changed();
    }

    /// <summary>The stage number, which picks the sky the level is played under (each page of nine has its own).</summary>
    public void SetStage(int stage)
    {
        if (stage == Level.Stage_Number)
        {
            return;
        }

        Step();
        Level.Stage_Number = stage;
        Changed();
    }

    public bool Undo() => Swap(from: null);

    public bool Redo() => Swap(from: _redo);

    /// <summary>The problems that sit on one object (a problem of the level as a whole sits on none).</summary>
    public int ProblemsOn(EditorSelection item, List<LevelProblem>? into = null)
    {
        var n = 0;
        foreach (var p in Problems)
        {
            if (p.Part == item.Part && p.Index == item.Index)
            {
                into?.Add(p);
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Writes the level into the custom folder (its file named from the level's name the first time): as a
    /// finished level when it has no problem, else as a draft, which the editor opens but play does not offer.
    /// </summary>
    public EditorSaveResult Save(string folder)
    {
        FileName ??= FreeFileName(folder, LevelFiles.FileNameFor(Name));
        if (!LevelFiles.TryCustomPath(FileName, folder, out var path, out var problem))
        {
            throw new IOException(problem);
        }

        var draft = Problems.Count > 0;
        LevelFiles.WriteCustom(Level, Name, draft, path);
        Dirty = false;
        return new EditorSaveResult(path, draft, Problems.Count);
    }

    private static string FreeFileName(string folder, string wanted)
    {
        var stem = Path.GetFileNameWithoutExtension(wanted);
        var name = wanted;
        for (var n = 2; File.Exists(Path.Combine(folder, name)) || Directory.Exists(Path.Combine(folder, name)); n++)
        {
            name = stem + "-" + n + ".json";
        }

        return name;
    }

    private bool Swap(Stack<State>? from)
    {
        State state;
        if (from == null)
        {
            if (_undo.Count == 0)
            {
                return false;
            }

            state = _undo.Last!.Value;
            _undo.RemoveLast();
            _redo.Push(Capture());
        }
        else
        {
            if (from.Count == 0)
            {
                return false;
            }

            state = from.Pop();
            _undo.AddLast(Capture());
        }

        Level = state.Level;
        Name = state.Name;
        Selected = state.Selected is { } s && Exists(s) ? s : null;
        Changed();
        return true;
    }

    /// <summary>Remembers the level as it is before a change; a new change forgets what could be redone.</summary>
    private void Step()
    {
        _undo.AddLast(Capture());
        if (_undo.Count > UndoSteps)
        {
            _undo.RemoveFirst();
        }

        _redo.Clear();
    }

    private State Capture() => new(Copy(Level), Name, Selected);

    private void Changed()
    {
        Dirty = true;
        if (Level.Moons.Count > 0)
        {
            Level.Number_of_Balls = Level.Moons.Count;
        }

        Problems = LevelRules.CourseProblems(Level);
    }

    private int MoonSlot(float y)
    {
        var i = 0;
        while (i < Level.Moons.Count && Level.Moons[i].Y <= y)
        {
            i++;
        }

        return i;
    }

    private bool Exists(EditorSelection item) =>
        item.Part != LevelPart.Level && item.Index >= 0 && item.Index < ListOf(item.Part).Count;

    private List<Vector3> ListOf(LevelPart part) => part switch
    {
        LevelPart.Moon => Level.Moons,
        LevelPart.Enemy => Level.Obstacles,
        LevelPart.Coin => Level.Collectable_Coins,
        LevelPart.Can => Level.Collectable_Cans,
        _ => throw new ArgumentOutOfRangeException(nameof(part), part, "the level itself is no list"),
    };

    private void RemoveAt(EditorSelection item)
    {
        ListOf(item.Part).RemoveAt(item.Index);
        if (item.Part == LevelPart.Moon && item.Index < Level.Moon_Type.Count)
        {
            Level.Moon_Type.RemoveAt(item.Index);
        }
        else if (item.Part == LevelPart.Enemy)
        {
            if (item.Index < Level.Obstacle_Type.Count)
            {
                Level.Obstacle_Type.RemoveAt(item.Index);
            }

            if (item.Index < Level.EnemyTrigger.Count)
            {
                Level.EnemyTrigger.RemoveAt(item.Index);
            }
        }
    }

    /// <summary>A copy of a level's values (the icon is shared: it is drawn, never changed).</summary>
    public static Level Copy(Level level) => new()
    {
        Stage_Number = level.Stage_Number,
        Number_of_Balls = level.Number_of_Balls,
        Mode = level.Mode,
        Level_Icon = level.Level_Icon,
        Diffculty = level.Diffculty,
        Moons = new List<Vector3>(level.Moons),
        Collectable_Coins = new List<Vector3>(level.Collectable_Coins),
        Obstacle_Type = new List<int>(level.Obstacle_Type),
        Moon_Type = new List<int>(level.Moon_Type),
        Collectable_Cans = new List<Vector3>(level.Collectable_Cans),
        EnemyTrigger = new List<bool>(level.EnemyTrigger),
        Obstacles = new List<Vector3>(level.Obstacles),
    };

    private sealed record State(Level Level, string Name, EditorSelection? Selected);
}
