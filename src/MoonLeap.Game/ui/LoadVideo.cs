using System.Collections;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Plays a video clip, without its sound, into a raw image once the clip is ready.</summary>
public sealed class LoadVideo : Behaviour
{
    /// <summary>How long to wait between checks of a clip that is still preparing.</summary>
    private const float PrepareCheckSeconds = 1f;

    public VideoPlayer? Video;
    public RawImage? image;

    protected override void Start() => StartCoroutine(PlayVideo());

    private IEnumerator PlayVideo()
    {
        if (Video == null || image == null)
        {
            yield break;
        }

        Video.Prepare();
        image.gameObject.SetActive(false);
        while (!Video.isPrepared)
        {
            yield return new WaitForSeconds(PrepareCheckSeconds);
        }

        image.gameObject.SetActive(true);
        image.texture = Video.texture;
        Video.EnableAudioTrack(0, false);
        Video.Play();
    }
}
