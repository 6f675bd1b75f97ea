using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    // A setting is saved as soon as it changes: a player who turns the music off and closes the window
    // finds it off at the next start.

    /// <summary>Toggles the sound effects; the on and off pictures show the value after the toggle.</summary>
    public void updateSoundSetting()
    {
        var on = Record.sound;
        Show(soundOnImage, !on);
        Show(soundOffImage, on);
        audioManager.Instance?.UpdateSoundSetting();
        SaveSetting();
    }

    public void updateMusicSetting()
    {
        var on = Record.music;
        Show(musicOnImage, !on);
        Show(musicOffImage, on);
        audioManager.Instance?.UpdateMusicSetting();
        SaveSetting();
    }

    /// <summary>Touch steering; the option in force shows the blue face and ignores further taps.</summary>
    public void Switch_To_Touch()
    {
        Record.controlType = 0;
        MarkControlOption(TouchOption, inForce: true);
        MarkControlOption(TiltOption, inForce: false);
        SaveSetting();
    }

    public void Switch_To_Tilt()
    {
        Record.controlType = 1;
        MarkControlOption(TiltOption, inForce: true);
        MarkControlOption(TouchOption, inForce: false);
        SaveSetting();
    }

    private static void SaveSetting() => saveData.Instance!.saveLocal();

    private void MarkControlOption(Button? option, bool inForce)
    {
        if (option != null)
        {
            option.interactable = !inForce;
            option.sprite = inForce ? BlueButton : OrangeButton;
        }
    }

    /// <summary>The option in force shows the blue face, the other the orange one; neither is switched on or off.</summary>
    private void ShowControlOptions()
    {
        var tilt = Record.controlType != 0;
        if (TiltOption != null)
        {
            TiltOption.sprite = tilt ? BlueButton : OrangeButton;
        }

        if (TouchOption != null)
        {
            TouchOption.sprite = tilt ? OrangeButton : BlueButton;
        }
    }
}
