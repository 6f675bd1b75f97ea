/*
 * Drives the level editor's screen around one LevelEditor document, which holds the level, the
 * selection, the undo steps and the problems. Buttons, keys and the pointer call commands on the
 * document; a command that alters the level then calls Changed, which destroys the course's
 * objects, builds them anew and ends in ShowPanel. Update runs in a fixed order: the name field or
 * the shortcut keys, the pointer, the camera, the proof, then the orbiters, so later steps see
 * what earlier ones did in that frame. Start takes the document, view and tool back from
 * GameManager when it holds a level being edited, which is how the work survives a test play.
 */
using System.Globalization;
using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The level editor at work: reads the mouse and the keys, turns them into the document's commands and lays
/// out the course's objects with the play's art and scale. The course's objects are laid out again only when
/// the level changes; a frame otherwise moves the camera, turns the orbiters and places the marks' labels.
/// </summary>
public sealed class EditorCanvas : Behaviour
{
    /// <summary>
    /// The order matters: a tool's number is its index in toolButtons, and it is stored as an int
    /// in GameManager.EditorTool over a test play. Start clamps that number to Can, so a tool added
    /// after Can needs that bound moved too.
    /// </summary>
    public enum Tool
    {
        Select,
        Moon,
        Enemy,
        Coin,
        Can,
    }

    /// <summary>The tool bar above and the panel below the course; the course shows between them.</summary>
    public const float BarHeight = 128f;
    /// <summary>
    /// Pixels from the top of the picture, like BarHeight. InCanvas stops 8 pixels short of it, so
    /// a press on the panel's very edge does not reach the course.
    /// </summary>
    public const float PanelTop = 770f;

    /// <summary>Reasons shown beside objects at once; the panel lists the rest.</summary>
    public const int MarkLabels = 8;

    // Scrolling: an arrow key steps 2 units a frame held, a wheel notch or Page key 12 or 40.
    private const float KeyScroll = 1f;
    private const float WheelScroll = 12f;
    /// <summary>
    /// Added once for each key press, not for each frame held, as is the wheel's step.
    /// </summary>
    private const float PageScroll = 40f;
    /// <summary>
    /// The lowest view is a fixed height, while ScrollAboveTop is added to the last moon's height:
    /// with that moon at y 200 the view runs from -10 to 240.
    /// </summary>
    private const float ScrollBelowStart = -10f;
    private const float ScrollAboveTop = 40f;
    // Orbiters turn at a slow walk, so what a moon type switches on reads at once.
    private const float OrbitDegreesPerFrame = 1.5f;
    private const float MarkSize = 5f;
    /// <summary>
    /// A tenth larger than MarkSize and drawn with the same sprite, so a rim of the selection still
    /// shows around an object that also has a problem mark.
    /// </summary>
    private const float SelectSize = 5.5f;
    /// <summary>
    /// Sorting orders from back to front: sky, the shade at one below the wall, wall, marks, finish
    /// line, then the course's objects at 0 to 3. Marks must stay below 0 to lie under the objects
    /// they point at.
    /// </summary>
    private const int OrderSky = -100;
    private const int OrderWall = -20;
    private const int OrderMark = -6;
    private const int OrderFinish = -5;

    /// <summary>
    /// Nothing in this class assigns the camera, texts, buttons and images below; they must be set
    /// before Start wires the buttons. Most uses check for null, so a screen built without one of
    /// them skips that part.
    /// </summary>
    public GameObject? Camera;
    public Text? title;
    public Text? selection;
    public Text? value;
    public Text? problems;
    public Text? status;
    public Button? backButton;
    public Button? saveButton;
    public Button? testButton;
    public Button? proveButton;
    public Button? gridButton;
    public Button? undoButton;
    public Button? redoButton;
    public Button? lessButton;
    public Button? moreButton;
    public Button? otherButton;
    public Button? deleteButton;
    public Button? nameButton;
    public Image? nameBox;
    public Image? progress;
    public Image? progressBack;
    /// <summary>
    /// Filled in the order of Tool: button i picks tool i and is lit when that tool is current.
    /// </summary>
    public readonly List<Button> toolButtons = new();
    /// <summary>
    /// The number of labels here is what limits how many reasons show on the course at once; marks
    /// past it keep their red square without a text.
    /// </summary>
    public readonly List<Text> markLabels = new();

    /// <summary>
    /// The course's objects apart from orbiters, marks and sky. Changed destroys and refills the
    /// list, so no reference to one of them should be kept across an edit.
    /// </summary>
    private readonly List<GameObject> _items = new();
    private readonly List<GameObject> _orbiters = new();
    /// <summary>
    /// Runs parallel to _orbiters. X and Y are the moon's centre, while Z is not a depth but the
    /// orbiter's starting angle in degrees.
    /// </summary>
    private readonly List<Vector3> _orbiterCentres = new();
    private readonly List<GameObject> _marks = new();
    /// <summary>
    /// Where the problem marks stand, index for index with the labels. _marks can hold one object
    /// more, the failed spot of a proof, which has no entry here and so no label.
    /// </summary>
    private readonly List<Vector2> _markAt = new();
    private readonly List<GameObject> _sky = new();
    /// <summary>
    /// Reused by ShowPanel for the selected object's problems, so a refresh needs no new list.
    /// </summary>
    private readonly List<LevelProblem> _scratch = new();
    private LevelEditor _doc = LevelEditor.New();
    private GameObject? _finish;
    private GameObject? _selectMark;
    private Tool _tool = Tool.Moon;
    /// <summary>
    /// The object held by the pointer, from the press until the release; null while the press
    /// scrolls, has placed something or began outside the canvas.
    /// </summary>
    private EditorSelection? _dragging;
    private bool _dragScroll;
    /// <summary>
    /// False until the first real move of a drag, which is the move that asks the document for a
    /// new step.
    /// </summary>
    private bool _dragMoved;
    private Vector2 _dragFrom;
    private float _viewY = 30f;
    private float _orbitAngle;
    /// <summary>
    /// Not null exactly while a proof runs, which is how the one button knows whether to start or
    /// to cancel.
    /// </summary>
    private LevelProof? _proof;
    private readonly TextField _name = new(LevelFiles.MaxNameLength);
    /// <summary>
    /// Set when the name field closes and acted on at the start of the next Update.
    /// </summary>
    private bool _giveKeysBack;

    /// <summary>The level being edited (kept by the game manager while a test play runs).</summary>
    public LevelEditor Document => _doc;

    public Tool CurrentTool => _tool;

    protected override void Start()
    {
        // A level kept by the manager wins over the new one made with the field. Otherwise the new
        // document is handed to the manager, so both hold the same object from here on.
        var gm = GameManager.instance;
        if (gm?.Editing is { } kept)
        {
            _doc = kept;
            _viewY = gm.EditorViewY;
            // The stored number is clamped because casting an int outside the enum would give a
            // tool with no button.
            _tool = (Tool)Math.Clamp(gm.EditorTool, 0, (int)Tool.Can);
        }
        else if (gm != null)
        {
            gm.Editing = _doc;
        }

        Wire(backButton, Leave);
        Wire(saveButton, Save);
        Wire(testButton, TestPlay);
        Wire(proveButton, ProveOrCancel);
        // Snapping changes how edits land, not the level itself, so the panel is refreshed without
        // laying the course out again.
        Wire(gridButton, () => { _doc.Snap = !_doc.Snap; ShowPanel(); });
        Wire(undoButton, () => { _doc.Undo(); Changed(); });
        Wire(redoButton, () => { _doc.Redo(); Changed(); });
        Wire(lessButton, () => Adjust(-1));
        Wire(moreButton, () => Adjust(+1));
        Wire(otherButton, Toggle);
        Wire(deleteButton, DeleteSelected);
        Wire(nameButton, NameButton);
        for (var i = 0; i < toolButtons.Count; i++)
        {
            // A copy made in each turn of the loop: the handler would otherwise capture the shared
            // i and see its final value, whichever button was pressed.
            var tool = (Tool)i;
            Wire(toolButtons[i], () => Pick(tool));
        }

        // The finish line and the selection mark must exist before the first Changed, which places
        // the one and shows or hides the other.
        BuildFixed();
        Changed();
        // The message is cleared once shown, so it does not come back the next time the editor
        // starts.
        if (status != null && gm?.EditorMessage is { } message)
        {
            status.text = message;
            gm.EditorMessage = null;
        }
    }

    private static void Wire(Button? button, Action action) => button?.onClick.AddListener(action);

    protected override void Update()
    {
        // The keys go back to the buttons a frame after the name field closes, so the Enter or Escape that
        // closed it presses nothing and leaves nothing.
        if (_giveKeysBack)
        {
            _giveKeysBack = false;
            SetTextEntry(false);
        }

        // While a name is typed the shortcuts are not read, so an M in the name does not pick the
        // moon tool. The pointer and the scrolling go on as usual.
        if (_name.Focused)
        {
            NameField();
        }
        else
        {
            Keys();
        }

        Pointer();
        if (_name.Focused && _doc.Selected != null)
        {
            // Picking an object leaves the level's panel: the name typed so far is kept.
            CloseName(keep: true);
        }

        Scroll();
        Proof();
        Turn();
    }

    // ---- input ----

    private void Keys()
    {
        // Control is tested first so that Ctrl+S saves instead of picking the Select tool, which
        // is S alone. With Control held, none of the plain letter shortcuts act.
        var ctrl = Input.GetKey(Key.Control);
        if (ctrl && Input.GetKeyDown(Key.Z))
        {
            _doc.Undo();
            Changed();
        }
        else if (ctrl && Input.GetKeyDown(Key.Y))
        {
            _doc.Redo();
            Changed();
        }
        else if (ctrl && Input.GetKeyDown(Key.S))
        {
            Save();
        }
        else if (!ctrl)
        {
            if (Input.GetKeyDown(Key.M))
            {
                Pick(Tool.Moon);
            }
            if (Input.GetKeyDown(Key.E))
            {
                Pick(Tool.Enemy);
            }
            if (Input.GetKeyDown(Key.C))
            {
                Pick(Tool.Coin);
            }
            if (Input.GetKeyDown(Key.F))
            {
                Pick(Tool.Can);
            }
            if (Input.GetKeyDown(Key.S))
            {
                Pick(Tool.Select);
            }
            if (Input.GetKeyDown(Key.G))
            {
                _doc.Snap = !_doc.Snap;
                ShowPanel();
            }

            if (Input.GetKeyDown(Key.T))
            {
                TestPlay();
            }
            if (Input.GetKeyDown(Key.N))
            {
                // Places the current tool's object in the middle of the course at the height in
                // view, with no need of the pointer; with the Select tool it does nothing.
                PlaceAt(new Vector2(0f, _viewY));
            }
        }

        if (Input.GetKeyDown(Key.Delete))
        {
            DeleteSelected();
        }

        // Shift with the arrows nudges the selected object a grid step; the plain arrows scroll.
        if (Input.GetKey(Key.Shift) && _doc.Selected is { } sel)
        {
            // The presses of one frame add up, so Left and Up together make a single diagonal
            // move, and Left with Right cancel out to no move at all.
            var step = Vector2.Zero;
            if (Input.GetKeyDown(Key.Left))
            {
                step.X -= LevelEditor.GridStep;
            }
            if (Input.GetKeyDown(Key.Right))
            {
                step.X += LevelEditor.GridStep;
            }
            if (Input.GetKeyDown(Key.Up))
            {
                step.Y += LevelEditor.GridStep;
            }
            if (Input.GetKeyDown(Key.Down))
            {
                step.Y -= LevelEditor.GridStep;
            }
            if (step != Vector2.Zero)
            {
                var at = PositionOf(sel);
                _doc.Move(sel, new Vector2(at.X, at.Y) + step);
                Changed();
            }
        }
    }

    private void Pointer()
    {
        if (Input.touchCount == 0 || Camera == null)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        var cam = Camera.GetComponent<Camera>();
        if (cam == null)
        {
            return;
        }

        // The pointer is turned into course coordinates with the camera as the previous Scroll
        // left it, since this frame's Scroll has not run yet.
        var world3 = cam.ScreenToWorldPoint(new Vector3(touch.position.X, touch.position.Y, 0f));
        var world = new Vector2(world3.X, world3.Y);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                // Only the start of a press is tested. A drag begun on the course goes on over the
                // bar or the panel, and a press begun there has nothing to drag.
                if (!InCanvas(touch.position))
                {
                    return;
                }

                _dragFrom = world;
                _dragMoved = false;
                // Selecting uses PickRadius and the placing tools PlaceRadius, since for them a
                // hit means taking hold of the object there instead of putting a new one down.
                var hit = _doc.HitTest(world, _tool == Tool.Select ? LevelEditor.PickRadius : LevelEditor.PlaceRadius);
                if (_tool == Tool.Select || hit != null)
                {
                    _doc.Selected = hit;
                    _dragging = hit;
                    // Only the Select tool gets here without a hit, so empty sky scrolls with that
                    // tool and receives a new object with the others.
                    _dragScroll = hit == null;
                    ShowPanel();
                    SyncSelection();
                }
                else
                {
                    PlaceAt(world);
                }

                break;
            case TouchPhase.Moved:
                if (_dragScroll)
                {
                    // Keeps the grabbed point under the pointer. Grabbed at y 30 with the pointer
                    // now over 33, the view drops by 3; Scroll then moves the camera and the
                    // pointer is over 30 again. _dragFrom therefore stays as it was for the whole
                    // drag.
                    _viewY -= world.Y - _dragFrom.Y;
                }
                else if (_dragging is { } item && Vector2.Distance(world, _dragFrom) > 0.5f)
                {
                    // Moves within half a unit of the press are ignored, so a click that trembles
                    // does not shift the object. Only the first move passes newStep, and the rest
                    // of the drag continues that step.
                    _doc.Move(item, world, newStep: !_dragMoved);
                    _dragMoved = true;
                    // Read back from the document, so the drag goes on with what is selected after
                    // the move, and not with an index taken before it.
                    _dragging = _doc.Selected;
                    Changed();
                }

                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _dragging = null;
                _dragScroll = false;
                break;
        }
    }

    /// <summary>Between the tool bar and the panel (screen pixels, y up, of the 540×960 picture).</summary>
    private static bool InCanvas(Vector2 screen)
    {
        // Screen y runs up while the bar and panel are measured from the top. In the 960-high
        // picture y 500 is 460 from the top and on the course; y 100 is 860 from it and on the
        // panel.
        var fromTop = Canvas.ReferenceHeight - screen.Y;
        return fromTop > BarHeight && fromTop < PanelTop - 8f;
    }

    private void Scroll()
    {
        // With Shift held the arrows belong to the nudge in Keys, so the view stands still.
        // Without it an arrow moves the view one unit for each frame held.
        if (!Input.GetKey(Key.Shift))
        {
            if (Input.GetKey(Key.Up))
            {
                _viewY += KeyScroll;
            }
            if (Input.GetKey(Key.Down))
            {
                _viewY -= KeyScroll;
            }
        }

        if (Input.GetKeyDown(Key.WheelUp))
        {
            _viewY += WheelScroll;
        }
        if (Input.GetKeyDown(Key.WheelDown))
        {
            _viewY -= WheelScroll;
        }
        if (Input.GetKeyDown(Key.PageUp))
        {
            _viewY += PageScroll;
        }
        if (Input.GetKeyDown(Key.PageDown))
        {
            _viewY -= PageScroll;
        }

        // The last moon in the list is the goal and is taken as the top of the course; a level
        // without moons uses the first moon's usual height.
        var top = _doc.Level.Moons.Count > 0 ? _doc.Level.Moons[^1].Y : LevelEditor.FirstMoon.Y;
        // Clamped after the input is gathered, so it also bounds what a drag did this frame and
        // where a failed proof sent the view in the last one.
        _viewY = Math.Clamp(_viewY, ScrollBelowStart, top + ScrollAboveTop);
        if (Camera != null)
        {
            Camera.transform.position = new Vector3(0f, _viewY, -10f);
        }

        // Must follow the camera's move, or the labels would trail their objects by a frame while
        // scrolling.
        PlaceMarks();
    }

    // ---- commands ----

    private void Pick(Tool tool)
    {
        _tool = tool;
        ShowPanel();
    }

    private void PlaceAt(Vector2 world)
    {
        var part = _tool switch
        {
            Tool.Moon => LevelPart.Moon,
            Tool.Enemy => LevelPart.Enemy,
            Tool.Coin => LevelPart.Coin,
            Tool.Can => LevelPart.Can,
            _ => LevelPart.Level,
        };
        // The Select tool maps to Level, which stands for nothing to place.
        if (part == LevelPart.Level)
        {
            return;
        }

        _doc.Place(part, world);
        // The press that placed an object does not go on to drag it; moving it takes a second
        // press.
        _dragging = null;
        Changed();
    }

    private void DeleteSelected()
    {
        if (_doc.Selected is { } sel)
        {
            _doc.Delete(sel);
            Changed();
        }
    }

    /// <summary>The panel's − and +: the selected moon's type, enemy's kind, or the level's stage sky.</summary>
    private void Adjust(int by)
    {
        // What the step means depends on the selection. A coin or a can matches no case and keeps
        // its values. Results are clamped, so pressing on at an end stays there.
        switch (_doc.Selected)
        {
            case { Part: LevelPart.Moon } m:
                _doc.SetMoonType(m.Index, Math.Clamp(_doc.Level.Moon_Type[m.Index] + by, 0, LevelRules.MaxMoonType));
                break;
            case { Part: LevelPart.Enemy } e:
                _doc.SetEnemyKind(e.Index, Math.Clamp(_doc.Level.Obstacle_Type[e.Index] + by, LevelRules.MinEnemyKind, LevelRules.MaxEnemyKind));
                break;
            case null:
                // One press moves a whole page of stages, as the sky goes by page; the result
                // stays within three pages, from stage 1 up.
                _doc.SetStage(Math.Clamp(_doc.Level.Stage_Number + by * LevelFiles.LevelsPerPage, 1, LevelFiles.LevelsPerPage * 3));
                break;
        }

        Changed();
    }

    /// <summary>The panel's second setting: an enemy's trigger, or the level's difficulty (−1, a new level's 0, or harder).</summary>
    private void Toggle()
    {
        switch (_doc.Selected)
        {
            case { Part: LevelPart.Enemy } e:
                _doc.SetEnemyTrigger(e.Index, !_doc.Level.EnemyTrigger[e.Index]);
                break;
            case null:
                // Goes round upward only: -1, 0, 1, 2, 3 and back to -1.
                _doc.SetDifficulty(_doc.Level.Diffculty >= 3 ? -1 : _doc.Level.Diffculty + 1);
                break;
        }

        Changed();
    }

    private void Save()
    {
        if (status == null)
        {
            return;
        }

        // A name still being typed is taken first, so that the file is saved with it.
        if (_name.Focused)
        {
            CloseName(keep: true);
        }

        try
        {
            var folder = LevelFiles.CustomFolder;
            var kind = SafeFile.KindOf(folder);
            // A missing folder is accepted here and left to the document's Save; a plain file of
            // that name is refused with a message of its own.
            if (kind is not (FileKind.Missing or FileKind.Directory))
            {
                status.text = "Not saved: levels/ in the data folder is not a folder";
                return;
            }

            // A level with problems can be saved too, as a draft, and the status then gives their
            // number.
            var saved = _doc.Save(folder);
            status.text = saved.Draft
                ? $"Saved as a draft ({saved.Problems} problem(s)): {Path.GetFileName(saved.Path)}"
                : $"Saved: {Path.GetFileName(saved.Path)}";
            Log.Write($"level editor: saved {Path.GetFileName(saved.Path)}{(saved.Draft ? " as a draft" : "")}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors become a status text. The document is still in memory,
            // so saving can be tried again.
            status.text = "Not saved: " + e.Message;
            Log.Write("level editor: not saved: " + e.Message);
        }

        ShowPanel();
    }

    private void TestPlay()
    {
        var gm = GameManager.instance;
        if (gm == null || status == null)
        {
            return;
        }

        if (_doc.Problems.Count > 0)
        {
            status.text = "Mend the problems first: a level with problems is not played";
            return;
        }

        // The tool and the view go to the manager because this object may not outlive the test;
        // Start reads them back together with the document.
        gm.EditorTool = (int)_tool;
        gm.StartEditorTest(_doc, _viewY);
    }

    private void Leave()
    {
        if (GameManager.instance is { } gm)
        {
            // With the kept level cleared, the next editor starts on a new document instead of
            // resuming this one.
            gm.Editing = null;
        }

        _proof?.Cancel();
        LevelSelector.Instance?.LoadLevel(GameScenes.LevelSelection);
    }

    protected override void OnDestroy()
    {
        _proof?.Cancel();
        // Covers a field still open as well as one closed in the last frame, since no further
        // Update will come to return the keys to the buttons.
        if (_name.Focused || _giveKeysBack)
        {
            SetTextEntry(false);
        }
    }

    // ---- the level's name ----

    private void NameButton()
    {
        if (_name.Focused)
        {
            CloseName(keep: true);
            return;
        }

        // The name shows on the level's own panel, and Update closes the field whenever an object
        // is selected, so the selection has to go before typing starts.
        _doc.Selected = null;
        _name.Begin(_doc.Name);
        SetTextEntry(true);
        ShowPanel();
    }

    private void NameField()
    {
        switch (_name.Step(out var changed))
        {
            case TextFieldResult.Done:
                CloseName(keep: true);
                break;
            case TextFieldResult.Canceled:
                CloseName(keep: false);
                break;
            default:
                // The typed text is drawn by ShowPanel, so the panel is refreshed only in frames
                // where the text changed.
                if (changed)
                {
                    ShowPanel();
                }

                break;
        }
    }

    /// <summary>Closes the name field, keeping what was typed (when it is a name) or dropping it.</summary>
    private void CloseName(bool keep)
    {
        // A blank name is dropped, and an unchanged one is not sent to the document. In both cases
        // the field closes as if canceled.
        if (keep && _name.Text.Trim().Length > 0 && _name.Text != _doc.Name)
        {
            _doc.SetName(_name.Text);
            // Comes after the text has been read and before Changed, whose panel refresh asks
            // whether the field is still focused.
            _name.End();
            _giveKeysBack = true;
            Changed();
            return;
        }

        _name.End();
        _giveKeysBack = true;
        ShowPanel();
    }

    private static void SetTextEntry(bool on)
    {
        if (Host.Current is { } host)
        {
            // The switch belongs to the host and not to this screen, so each time it is turned on
            // it must be turned off again, here by Update or OnDestroy.
            host.Focus.TextEntry = on;
        }
    }

    // ---- the proof ----

    private void ProveOrCancel()
    {
        if (status == null)
        {
            return;
        }

        if (_proof != null)
        {
            _proof.Cancel();
            _proof = null;
            status.text = "Proof cancelled";
            ShowProgress(-1f);
            return;
        }

        if (_doc.Problems.Count > 0)
        {
            status.text = "Mend the problems first: the autopilot proves only a finished level";
            return;
        }

        // The autopilot gets a copy of the level, so editing can go on during the proof without
        // altering what is being played.
        _proof = LevelProof.Start(LevelEditor.Copy(_doc.Level), LevelFiles.ToCustomJson(_doc.Level, _doc.Name, false));
        if (_proof == null)
        {
            status.text = "The autopilot cannot run here";
            return;
        }

        status.text = "Proving: the autopilot plays the level…";
        if (proveButton != null)
        {
            SetLabel(proveButton, "Cancel");
        }
    }

    private void Proof()
    {
        if (_proof == null || status == null)
        {
            return;
        }

        // The proof is polled once a frame; until it is done only the bar changes.
        ShowProgress(_proof.Progress);
        if (!_proof.Done)
        {
            return;
        }

        status.text = _proof.Outcome;
        if (_proof.FailedAt is { } at)
        {
            // Scroll has already run in this frame, so the camera reaches the failed spot in the
            // next one, within the usual bounds.
            _viewY = at.Y;
            status.text += " (marked on the course)";
            ShowFailure(at);
        }

        // Cleared before the label returns to Prove, so the next press starts a new proof.
        _proof = null;
        ShowProgress(-1f);
        if (proveButton != null)
        {
            SetLabel(proveButton, "Prove");
        }
    }

    private void ShowProgress(float fraction)
    {
        if (progress == null || progressBack == null)
        {
            return;
        }

        // A negative fraction hides the bar and its back, which is how callers put it away.
        // Otherwise the width is that share of the screen: 0.25 fills a quarter.
        progressBack.gameObject.SetActive(fraction >= 0f);
        progress.gameObject.SetActive(fraction >= 0f);
        progress.width = UiStyle.ScreenWidth * Math.Clamp(fraction, 0f, 1f);
    }

    private static void SetLabel(Button button, string text)
    {
        // The text is looked up as a child named Label; a button without one is left as it is.
        var label = button.transform.Find("Label")?.gameObject.GetComponent<Text>();
        if (label != null)
        {
            label.text = text;
        }
    }

    // ---- drawing ----

    private void BuildFixed()
    {
        if (Camera == null)
        {
            return;
        }

        // The walls and the dim beyond them ride with the camera, as in play.
        for (var side = -1; side <= 1; side += 2)
        {
            var wall = new GameObject(side < 0 ? "Left" : "Right");
            wall.transform.SetParent(Camera.transform);
            // The camera stands at z -10, so a local depth of 10 puts the walls at z 0 with the
            // course. As children of the camera they need no further moves.
            wall.transform.localPosition = new Vector3(side * PlayField.WallX, 0f, 10f);
            var r = Renderer(wall, GameArt.Wall, OrderWall);
            r.flipX = side > 0;
            Stretch(wall, GameArt.Wall, PlayField.WallWidth, PlayField.CameraRigHeight);
            var shade = new GameObject("Shade");
            shade.transform.SetParent(Camera.transform);
            // Moved 6 units out from the wall's line, half of the 12 it is scaled to, so that it
            // spreads outward from the wall.
            shade.transform.localPosition = new Vector3(side * (PlayField.WallX + 6f), 0f, 10f);
            shade.transform.localScale = new Vector3(12f, PlayField.CameraRigHeight, 1f);
            Renderer(shade, GameArt.Blank, OrderWall - 1).color = new Color(0.01f, 0.01f, 0.04f, 0.5f);
        }

        _finish = new GameObject("Endline");
        Renderer(_finish, GameArt.FinishLine, OrderFinish);
        // Stretched from wall to wall in width only; the height stays the sprite's own.
        Stretch(_finish, GameArt.FinishLine, PlayField.WallX * 2f, GameArt.FinishLine.WorldSize.Y);
        _selectMark = new GameObject("Selected");
        Renderer(_selectMark, GameArt.Blank, OrderMark).color = UiStyle.Gold.WithAlpha(0.35f);
        _selectMark.transform.localScale = new Vector3(SelectSize, SelectSize, 1f);
        _selectMark.SetActive(false);
    }

    /// <summary>The level changed: lay the course out again and refresh the panel.</summary>
    private void Changed()
    {
        var level = _doc.Level;
        // The object lists and their position lists are emptied together. Turn and PlaceMarks pair
        // them by index, so clearing one alone would put orbiters or labels in the wrong place.
        Clear(_items);
        Clear(_orbiters);
        Clear(_marks);
        _orbiterCentres.Clear();
        _markAt.Clear();

        // The sky of the level's page, panel over panel from below the start to above the goal.
        Clear(_sky);
        var look = GameArt.SkyPanelFor(level.Stage_Number);
        var top = level.Moons.Count > 0 ? level.Moons[^1].Y : 0f;
        // Panels start at -40 and go on while they begin less than 120 above the top, so with the
        // goal at y 100 the last one begins below 220.
        for (var y = -40f; y < top + 120f; y += LevelManager.SkyPanelHeight)
        {
            var panel = new GameObject("sky");
            panel.transform.position = new Vector3(0f, y, 2f);
            Renderer(panel, look, OrderSky);
            _sky.Add(panel);
        }

        // These stand at set places and come from none of the level's lists. Fixed still adds them
        // to _items, so that the next layout replaces them instead of stacking copies.
        Fixed("STarget", GameArt.MoonBlue, new Vector3(-2.8f, -8.1f, 0f), PlayField.MoonScale);
        if (level.Stage_Number < 19)
        {
            Fixed("obst1", GameArt.MoonEnemy, new Vector3(-4.8f, LevelRules.FirstCourseMoonY, 0f), PlayField.MoonScale);
        }

        for (var i = 0; i < level.Moons.Count; i++)
        {
            var goal = i == level.Moons.Count - 1;
            Item(goal ? GameArt.Goal : GameArt.MoonEnemy, level.Moons[i], PlayField.MoonScale, 0);
            // A moon without an entry in the type list counts as type 0 and gets no orbiters.
            var type = i < level.Moon_Type.Count ? level.Moon_Type[i] : 0;
            // The type is the number of orbiters, up to the slots a level has. The first starts
            // one angle step round, the second two, so they are spread out from the beginning.
            for (var k = 0; k < type && k < Level.OrbiterSlots; k++)
            {
                var orbiter = new GameObject("Orbiter");
                Renderer(orbiter, GameArt.Enemy, 3);
                orbiter.transform.localScale = new Vector3(PlayField.EnemyScale, PlayField.EnemyScale, 1f);
                // No position is set here: Turn, the last step of Update, places the orbiters from
                // their centres and the running angle.
                _orbiters.Add(orbiter);
                _orbiterCentres.Add(new Vector3(level.Moons[i].X, level.Moons[i].Y, Level.OrbiterAngleStep * (k + 1)));
            }
        }

        foreach (var p in level.Collectable_Coins)
        {
            Item(GameArt.Coin, p, PlayField.CoinScale, 2);
        }

        foreach (var p in level.Collectable_Cans)
        {
            Item(GameArt.FuelCan, p, PlayField.CanScale, 2);
        }

        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            var enemy = Item(GameArt.Enemy, level.Obstacles[i], PlayField.EnemyScale, 3);
            // A trigger enemy is drawn a little see-through: the ball passes into it rather than bouncing off.
            if (i < level.EnemyTrigger.Count && level.EnemyTrigger[i])
            {
                enemy.GetComponent<SpriteRenderer>()!.color = new Color(1f, 1f, 1f, 0.6f);
            }
        }

        if (_finish != null)
        {
            _finish.SetActive(level.Moons.Count > 0);
            _finish.transform.position = new Vector3(0f, top, 0f);
        }

        // A red square under every object with a problem; its reason is written beside it.
        foreach (var p in _doc.Problems)
        {
            // A problem of the whole level has no spot to mark. Problem has to skip the same
            // entries, or reasons would land beside the wrong objects.
            if (p.Part == LevelPart.Level || p.Index < 0)
            {
                continue;
            }

            var at = PositionOf(new EditorSelection(p.Part, p.Index));
            var mark = new GameObject("Problem");
            Renderer(mark, GameArt.Blank, OrderMark).color = new Color(1f, 0.2f, 0.2f, 0.45f);
            mark.transform.position = new Vector3(at.X, at.Y, 0f);
            mark.transform.localScale = new Vector3(MarkSize, MarkSize, 1f);
            _marks.Add(mark);
            _markAt.Add(at);
        }

        for (var i = 0; i < markLabels.Count; i++)
        {
            // Labels without a mark are emptied here and hidden by PlaceMarks.
            markLabels[i].text = i < _markAt.Count ? Problem(i) : "";
        }

        SyncSelection();
        ShowPanel();
    }

    private string Problem(int markIndex)
    {
        var n = -1;
        foreach (var p in _doc.Problems)
        {
            // Counts only problems that have a mark. With the list Level, Moon 2, Enemy 0, mark 0
            // is the moon and mark 1 the enemy; ++n is not reached for the level's entry.
            if (p.Part != LevelPart.Level && p.Index >= 0 && ++n == markIndex)
            {
                return p.Reason;
            }
        }

        return "";
    }

    private void Fixed(string name, Sprite look, Vector3 at, float scale)
    {
        var obj = new GameObject(name);
        Renderer(obj, look, 0);
        obj.transform.position = at;
        obj.transform.localScale = new Vector3(scale, scale, 1f);
        _items.Add(obj);
    }

    private GameObject Item(Sprite sprite, Vector3 at, float scale, int order)
    {
        var obj = new GameObject("Item");
        Renderer(obj, sprite, order);
        obj.transform.position = at;
        obj.transform.localScale = new Vector3(scale, scale, 1f);
        _items.Add(obj);
        return obj;
    }

    private void ShowFailure(Vector2 at)
    {
        var mark = new GameObject("Failed");
        Renderer(mark, GameArt.Blank, OrderMark).color = new Color(1f, 0.5f, 0f, 0.55f);
        mark.transform.position = new Vector3(at.X, at.Y, 0f);
        mark.transform.localScale = new Vector3(MarkSize, MarkSize, 1f);
        // Kept with the problem marks, so the next change to the level clears it: the failure was
        // found on the level as it stood before.
        _marks.Add(mark);
    }

    private void SyncSelection()
    {
        if (_selectMark == null)
        {
            return;
        }

        if (_doc.Selected is { } sel)
        {
            // The mark is moved and not rebuilt. It must be synced after each change of position
            // or selection, as it does not follow the object by itself.
            var at = PositionOf(sel);
            _selectMark.SetActive(true);
            _selectMark.transform.position = new Vector3(at.X, at.Y, 0f);
        }
        else
        {
            _selectMark.SetActive(false);
        }
    }

    private void Turn()
    {
        // Advances by frame and not by time: at 1.5 degrees a full turn takes 240 frames. The
        // angle is shared, so the orbiters of a moon keep their spacing.
        _orbitAngle += OrbitDegreesPerFrame;
        for (var i = 0; i < _orbiters.Count; i++)
        {
            var c = _orbiterCentres[i];
            var a = (c.Z + _orbitAngle) * MathF.PI / 180f;
            _orbiters[i].transform.position = new Vector3(c.X + PlayField.EnemyOrbitRadius * MathF.Cos(a), c.Y + PlayField.EnemyOrbitRadius * MathF.Sin(a), 0f);
        }
    }

    /// <summary>Each mark's reason follows its object on the screen; a reason out of the canvas is hidden.</summary>
    private void PlaceMarks()
    {
        var cam = Camera?.GetComponent<Camera>();
        if (cam == null)
        {
            return;
        }

        for (var i = 0; i < markLabels.Count; i++)
        {
            var label = markLabels[i];
            if (i >= _markAt.Count)
            {
                if (label.gameObject.activeSelf)
                {
                    label.gameObject.SetActive(false);
                }

                continue;
            }

            // The label goes 24 pixels right of the object if it fits. On the 540-wide picture a
            // label 200 wide does up to x 312; at x 400 it goes left, to 176, and never nearer the
            // left edge than 4.
            var screen = cam.WorldToScreenPoint(new Vector3(_markAt[i].X, _markAt[i].Y, 0f));
            // Beside the object, on whichever side has room for the reason.
            var left = screen.X + 24f + label.width <= UiStyle.ScreenWidth - 4f ? screen.X + 24f : Math.Max(4f, screen.X - 24f - label.width);
            // Turned from y up to y down and raised by 20: an object at y 500 of 960 gets its
            // label at 440. The label shows only if its whole height fits between the bar and the
            // panel.
            var top = Canvas.ReferenceHeight - screen.Y - 20f;
            var shown = top > BarHeight && top < PanelTop - label.height;
            if (label.gameObject.activeSelf != shown)
            {
                label.gameObject.SetActive(shown);
            }

            label.x = left;
            label.y = top;
        }
    }

    private void ShowPanel()
    {
        if (title == null || selection == null || value == null || problems == null)
        {
            return;
        }

        var level = _doc.Level;
        title.text = _doc.Name + (_doc.Dirty ? " *" : "");
        for (var i = 0; i < toolButtons.Count; i++)
        {
            toolButtons[i].color = (Tool)i == _tool ? UiStyle.Secondary : UiStyle.Quiet;
        }

        if (gridButton != null)
        {
            gridButton.color = _doc.Snap ? UiStyle.Secondary : UiStyle.Quiet;
        }

        if (undoButton != null)
        {
            undoButton.interactable = _doc.CanUndo;
        }

        if (redoButton != null)
        {
            redoButton.interactable = _doc.CanRedo;
        }

        string other;
        // Coins and cans share the third case, which takes any selection not matched above; the
        // default is reached only with nothing selected and describes the level itself.
        switch (_doc.Selected)
        {
            case { Part: LevelPart.Moon } m:
                var type = m.Index < level.Moon_Type.Count ? level.Moon_Type[m.Index] : 0;
                selection.text = $"Moon {m.Index + 1} of {level.Moons.Count}{(m.Index == level.Moons.Count - 1 ? " (the goal)" : "")} at {Where(level.Moons[m.Index])}";
                value.text = "orbiters " + type;
                other = "";
                break;
            case { Part: LevelPart.Enemy } e:
                selection.text = $"Enemy {e.Index + 1} at {Where(level.Obstacles[e.Index])}";
                value.text = "kind " + level.Obstacle_Type[e.Index] + " " + KindName(level.Obstacle_Type[e.Index]);
                other = level.EnemyTrigger[e.Index] ? "Trigger on" : "Trigger off";
                break;
            case { } item:
                selection.text = $"{Capital(LevelRules.Name(item.Part))} {item.Index + 1} at {Where(PositionOf(item))}";
                value.text = "";
                other = "";
                break;
            default:
                selection.text = _name.Focused
                    ? $"Name: {_name.Text}_   {_name.Length}/{LevelFiles.MaxNameLength}"
                    : $"Level \"{_doc.Name}\": {level.Moons.Count} moons, {level.Obstacles.Count} enemies, {level.Collectable_Coins.Count} coins";
                // Whole-number division turns a stage into its page, so the stages of the first
                // page read 1 and the next stage after them reads 2.
                value.text = "sky of stage " + ((level.Stage_Number - 1) / LevelFiles.LevelsPerPage + 1);
                other = "Difficulty " + level.Diffculty;
                break;
        }

        if (otherButton != null)
        {
            // An empty text means the selection has no second setting, and the button is hidden
            // instead of standing there blank.
            otherButton.gameObject.SetActive(other.Length > 0);
            SetLabel(otherButton, other);
        }

        // The value's text decides whether the less and more buttons show, so a selection given no
        // text here cannot be stepped from the panel.
        var hasValue = value.text.Length > 0;
        lessButton?.gameObject.SetActive(hasValue);
        moreButton?.gameObject.SetActive(hasValue);
        // Delete and Name exclude each other: one acts on the selected object, the other on the
        // level when nothing is selected.
        deleteButton?.gameObject.SetActive(_doc.Selected != null);
        nameButton?.gameObject.SetActive(_doc.Selected == null);
        if (nameButton != null)
        {
            SetLabel(nameButton, _name.Focused ? "Keep" : "Name");
        }

        nameBox?.gameObject.SetActive(_name.Focused);

        _scratch.Clear();
        if (_doc.Selected is { } s)
        {
            _doc.ProblemsOn(s, _scratch);
        }

        problems.color = _doc.Problems.Count > 0 ? Color.FromHex(0xFF8A8A) : UiStyle.TextSoft;
        // The selected object's first problem comes before the level's count and first problem;
        // the ready text appears only when both are empty.
        problems.text = _scratch.Count > 0 ? "⚠ " + _scratch[0].Reason
            : _doc.Problems.Count > 0 ? $"⚠ {_doc.Problems.Count} problem(s), saved only as a draft: {_doc.Problems[0].Reason}"
            : "No problems: ready to save, test and prove";
    }

    private static string KindName(int kind) => kind switch
    {
        1 => "(stands)",
        2 => "(sweeps)",
        3 => "(sweeps, bobs)",
        4 => "(sweeps)",
        _ => "",
    };

    /// <summary>
    /// An empty text is returned as it is, since it has no first letter to read.
    /// </summary>
    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static string Where(Vector3 p) => Where(new Vector2(p.X, p.Y));

    /// <summary>
    /// At most one decimal, with a point whatever the system's language: 12.34 reads 12.3 and 12
    /// stays 12.
    /// </summary>
    private static string Where(Vector2 p) =>
        "x " + p.X.ToString("0.#", CultureInfo.InvariantCulture) + ", y " + p.Y.ToString("0.#", CultureInfo.InvariantCulture);

    private Vector2 PositionOf(EditorSelection item)
    {
        var list = item.Part switch
        {
            LevelPart.Moon => _doc.Level.Moons,
            LevelPart.Enemy => _doc.Level.Obstacles,
            LevelPart.Coin => _doc.Level.Collectable_Coins,
            _ => _doc.Level.Collectable_Cans,
        };
        // An index past the end gives the origin instead of an exception. A negative index is not
        // caught, so callers must leave it out first, as Changed does. A part that is not moon,
        // enemy or coin is looked up among the cans.
        return item.Index < list.Count ? new Vector2(list[item.Index].X, list[item.Index].Y) : Vector2.Zero;
    }

    private static SpriteRenderer Renderer(GameObject obj, Sprite sprite, int order)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    private static void Stretch(GameObject obj, Sprite sprite, float w, float h)
    {
        var size = sprite.WorldSize;
        // The scale is the wanted size over the sprite's own, so a sprite 4 units wide asked to
        // fill 10 is scaled by 2.5. Width and height are scaled apart, which may distort the
        // picture.
        obj.transform.localScale = new Vector3(w / size.X, h / size.Y, 1f);
    }

    private static void Clear(List<GameObject> objects)
    {
        foreach (var o in objects)
        {
            GameObject.Destroy(o);
        }

        // The list itself is kept and only emptied, so the readonly fields can be filled again at
        // once.
        objects.Clear();
    }
}
