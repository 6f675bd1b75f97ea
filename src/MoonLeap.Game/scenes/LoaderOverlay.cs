using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Adds the scene loader to a scene: a <see cref="LevelSelector"/> and, on a canvas above every other
/// screen, the full-screen loading overlay (its first child) with the four loading pictures in a row.
/// The overlay stays hidden until a load starts; each picture lights up as the load reaches it.
/// </summary>
public static class LoaderOverlay
{
    private const float ScreenWidth = Canvas.ReferenceWidth;
    private const float ScreenHeight = Canvas.ReferenceHeight;

    /// <summary>Four pictures of this size with this gap fill most of the portrait width.</summary>
    private const float PictureSize = 96f;
    private const float PictureGap = 18f;

    /// <summary>The row sits just above the middle, with the word under it: the eye lands there first.</summary>
    private const float PictureTop = 404f;
    private const float TextTop = PictureTop + PictureSize + 34f;

    private static readonly Color Slot = new(1f, 1f, 1f, 0.07f);
    private static readonly Color Letters = Color.FromHex(0xE8ECFF);

    /// <param name="firstScene">The game's first scene: its loader shows at once and nothing fades in.</param>
    public static LevelSelector Build(Scene scene, bool firstScene = false)
    {
        var canvasObject = new GameObject("LoaderCanvas");
        canvasObject.AddComponent<Canvas>().sortOrder = LevelSelector.CanvasSortOrder;

        var overlay = new GameObject("LoadingOverlay");
        overlay.transform.SetParent(canvasObject.transform);
        var backdrop = overlay.AddComponent<Image>();
        backdrop.SetRect(0f, 0f, ScreenWidth, ScreenHeight);
        backdrop.color = LevelSelector.Backdrop;

        var parts = new List<Widget> { backdrop };
        var pictures = new GameObject[4];
        var rowWidth = 4 * PictureSize + 3 * PictureGap;
        var left = (ScreenWidth - rowWidth) * 0.5f;
        for (var i = 0; i < pictures.Length; i++)
        {
            // A dim slot shows where each picture will light up.
            var slot = new GameObject("LoadingSlot" + (i + 1));
            slot.transform.SetParent(overlay.transform);
            var slotImage = slot.AddComponent<Image>();
            slotImage.SetRect(left + i * (PictureSize + PictureGap), PictureTop, PictureSize, PictureSize);
            slotImage.color = Slot;
            slotImage.cornerRadius = PictureSize * 0.22f;
            slotImage.raycastTarget = false;
            parts.Add(slotImage);

            var picture = new GameObject("loadingPhoto" + (i + 1));
            picture.transform.SetParent(slot.transform);
            var image = picture.AddComponent<Image>();
            image.SetRect(0f, 0f, PictureSize, PictureSize);
            image.sprite = GameArt.LoadingPicture(i);
            image.raycastTarget = false;
            parts.Add(image);
            picture.SetActive(false);
            pictures[i] = picture;
        }

        var word = new GameObject("LoadingText");
        word.transform.SetParent(overlay.transform);
        var text = word.AddComponent<Text>();
        text.SetRect(0f, TextTop, ScreenWidth, 56f);
        text.text = "Loading";
        text.fontSize = 40f;
        text.color = Letters;
        parts.Add(text);

        overlay.SetActive(false);

        var fade = canvasObject.AddComponent<LoaderFade>();
        fade.overlay = overlay;
        fade.parts = parts.ToArray();
        if (!firstScene)
        {
            // Drawn after the overlay, over the scene: the new scene rises out of the loader's dark.
            var sheet = new GameObject("SceneFade");
            sheet.transform.SetParent(canvasObject.transform);
            var sheetImage = sheet.AddComponent<Image>();
            sheetImage.SetRect(0f, 0f, ScreenWidth, ScreenHeight);
            sheetImage.color = LevelSelector.Backdrop;
            sheetImage.raycastTarget = false;
            fade.sceneFade = sheetImage;
        }

        var loader = new GameObject("LevelSelector").AddComponent<LevelSelector>();
        loader.Canvas = canvasObject;
        loader.loadingPhotoOne = pictures[0];
        loader.loadingPhotoTwo = pictures[1];
        loader.loadingPhotoThree = pictures[2];
        loader.loadingPhotoFour = pictures[3];
        return loader;
    }
}
