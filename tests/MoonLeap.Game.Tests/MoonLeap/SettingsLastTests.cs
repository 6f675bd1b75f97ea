using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable;

/// <summary>What a player changes is still there at the next start, however the run ended.</summary>
[Collection(OneAtATime.Name)]
public sealed class SettingsLastTests : IDisposable
{
    private readonly ScratchDataFolder _data = new("moonleap-settings-last-");
    private GameSession? _session;

    public void Dispose()
    {
        _session?.Dispose();
        Log.ConsoleIsStdErr = false;
        _data.Dispose();
    }

    private static PlayerData Record => saveData.Instance!.mData;

    /// <summary>Ends the running session as the run loop does (the last save, then dispose) and starts the next at the menu.</summary>
    private void NextStart(bool quit = true)
    {
        if (_session != null)
        {
            if (quit)
            {
                _session.Quit();
            }

            _session.Dispose();
        }

        Log.ConsoleIsStdErr = true;
        _session = GameSession.Start(new LaunchOptions { DataDir = _data.Folder, Seed = 1, Headless = true }, new ScriptedInput(), null);
        for (var i = 0; i < 120 && _session.Host.ActiveScene?.Name != GameScenes.MainMenu; i++)
        {
            _session.Host.Step();
        }

        _session.Host.Step();
        Assert.Equal(GameScenes.MainMenu, _session.Host.ActiveScene?.Name);
    }

    // Saves are written in the background: the file is read once every save handed over is on disk.
    private PlayerData ReadFile() => BackgroundFileWriter.WaitForAll()
        ? new PlayerDataCodec().Decode(File.ReadAllBytes(Path.Combine(_data.Folder, saveData.FileName)))
        : throw new TimeoutException("the saves were not written in time");

    [Fact]
    public void Music_turned_off_stays_off_at_the_next_start()
    {
        // The second start turns sound and music back on once, so the player's choice counts from then on.
        NextStart();
        NextStart();
        UIHandler.instance!.musicButtom!.Click();
        Assert.False(ReadFile().music);

        NextStart(quit: false);
        Assert.False(Record.music);
        Assert.False(audioManager.Instance!.musicEnabled);
        Assert.True(UIHandler.instance!.musicOffImage!.gameObject.activeSelf);
    }

    [Fact]
    public void A_menu_only_run_keeps_its_app_start_in_the_count()
    {
        NextStart();
        NextStart();
        Assert.Equal(2, Record.mySessionsNumber);
        Assert.Equal(1, ReadFile().mySessionsNumber);

        NextStart();
        Assert.Equal(3, Record.mySessionsNumber);
    }

    [Fact]
    public void Losing_the_window_saves_what_changed_since_the_last_save()
    {
        NextStart();
        Record.shopVisits = 7;
        _session!.Host.NotifyApplicationPause(true);
        Assert.Equal(7, ReadFile().shopVisits);
    }

    [Fact]
    public void The_control_type_is_saved_when_chosen()
    {
        NextStart();
        var ui = UIHandler.instance!;
        ui.Switch_To_Tilt();
        Assert.Equal(1, ReadFile().controlType);
        ui.Switch_To_Touch();
        Assert.Equal(0, ReadFile().controlType);
    }
}
