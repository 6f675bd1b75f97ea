using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    /// <summary>Toggles the sound effects; the on and off pictures show the value after the toggle.</summary>
    public void updateSoundSetting()
    {
        var on = Record.sound;
        Show(soundOnImage, !on);
        Show(soundOffImage, on);
        audioManager.Instance?.UpdateSoundSetting();
    }

    public void updateMusicSetting()
    {
        var on = Record.music;
        Show(musicOnImage, !on);
        Show(musicOffImage, on);
        audioManager.Instance?.UpdateMusicSetting();
    }

    /// <summary>Touch steering; the option in force shows the blue face and ignores further taps.</summary>
    public void Switch_To_Touch()
    {
        Record.controlType = 0;
        MarkControlOption(TouchOption, inForce: true);
        MarkControlOption(TiltOption, inForce: false);
    }

    public void Switch_To_Tilt()
    {
        Record.controlType = 1;
        MarkControlOption(TiltOption, inForce: true);
        MarkControlOption(TouchOption, inForce: false);
    }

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
