using System.Collections;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The scene loader of the loaded scene. Every change of scene comes through <see cref="LoadLevel"/>:
/// it covers the screen with the loading overlay, lights the loading pictures as the load goes on and
/// clears the record of the open screen.
/// </summary>
public sealed class LevelSelector : Behaviour
{
    public static LevelSelector? Instance;

    /// <summary>Above every screen of a scene, so the loading overlay hides the scene change.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>The loader's dark, which scene changes fade through.</summary>
    public static readonly Color Backdrop = Color.FromHex(0x070A1C);

    /// <summary>The level selection keeps the open screen's name, so that a stage page named there can be reopened.</summary>
    private const string KeepsScreenScene = GameScenes.LevelSelection;

    public GameObject? Canvas;
    public GameObject? loadingPhotoOne;
    public GameObject? loadingPhotoTwo;
    public GameObject? loadingPhotoThree;
    public GameObject? loadingPhotoFour;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Starts the change to the scene of that name.</summary>
    public void LoadLevel(string levelName)
    {
        if (Host.Current is { } host && !host.HasScene(levelName))
        {
            // Such a load would never finish: the overlay would cover the game for good.
            Log.Error($"LoadLevel: there is no scene named \"{levelName}\"");
            return;
        }

        if (Canvas != null && Canvas.transform.childCount > 0)
        {
            Canvas.transform.GetChild(0).gameObject.SetActive(true);
        }

        // The picture of this scene fades to the loader's dark, whatever the load's length.
        Host.Current?.ScreenFade.Begin(Backdrop);

        loadingPhotoOne?.SetActive(true);

        if (levelName != KeepsScreenScene && saveData.Instance != null)
        {
            saveData.Instance.CurrentScreen = null;
        }

        StartCoroutine(LoadLevelAsyncronsly(levelName));
    }

    /// <summary>The timed routine of a load: one step a frame until the new scene has replaced this one.</summary>
    public IEnumerator LoadLevelAsyncronsly(string levelName)
    {
        var operation = SceneManager.LoadSceneAsync(levelName);
        while (!operation.isDone)
        {
            ShowProgress(operation.progress);
            yield return null;
        }
    }

    /// <summary>Lights the loading pictures that a progress has reached.</summary>
    internal void ShowProgress(float progress)
    {
        // Taken in double precision, a single-precision 0.9 lies just below 0.9 and does not light picture four.
        if ((double)progress >= 0.9)
        {
            loadingPhotoTwo?.SetActive(true);
            loadingPhotoThree?.SetActive(true);
            loadingPhotoFour?.SetActive(true);
        }

        if (progress >= 0.25f)
        {
            loadingPhotoTwo?.SetActive(true);
        }

        if (progress >= 0.5f)
        {
            loadingPhotoThree?.SetActive(true);
        }
    }
}
