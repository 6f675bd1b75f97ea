using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The scene loader of the loaded scene, with its loading overlay.</summary>
public sealed partial class LevelSelector : Behaviour
{
    public static LevelSelector? Instance;

    public GameObject? Canvas;
    public GameObject? loadingPhotoOne;
    public GameObject? loadingPhotoTwo;
    public GameObject? loadingPhotoThree;
    public GameObject? loadingPhotoFour;
}
