/*
 * Checks the sound switch, the click sound, the music and its volume through the list of calls
 * that SilentAudioBackend records in place of playing. Tests start a world, clear that list just
 * before the action of interest and compare what was added. The switch is one state shared by the
 * home and pause panels: AudioManager.isCheckTurnOn holds it and
 * FunctionsAndParameters.countClickSounds goes between 0 and 1 with it.
 */
using Stickline.Engine;
using static Stickline.Game.ManagerObject;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class SoundTests
{
    private static GameWorld OneLevel() => WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("N", 0, -5, "Neutral", 10))));

    private static MainCanvas Mc => MainCanvas.Instance;
    private static AudioManager Am => AudioManager.Instance;

    /// <summary>
    /// The backend's own list, not a copy, so clearing it here empties the record for the checks
    /// that follow.
    /// </summary>
    private static List<string> Calls(GameWorld g) => ((SilentAudioBackend)g.World.Audio).Calls;

    [Fact]
    public void The_music_starts_with_the_scene_and_loops_and_the_switch_is_on()
    {
        using var g = OneLevel();
        Assert.True(Am.isCheckTurnOn);
        Assert.Equal(0, FunctionsAndParameters.countClickSounds);
        Assert.True(Am.audioMain!.loop);
        Assert.Same(GameSounds.Music, Am.audioMain.clip);
        // Exactly one call: starting the scene must not start the music twice.
        Assert.Equal(new[] { "play music" }, Calls(g));
    }

    [Theory]
    // Presses of the home panel's button (H) and of the pause panel's (P), in turn: the switch follows
    // the parity of all presses together, and each button shows the picture of its own panel.
    [InlineData("H", false, "pause music")]
    [InlineData("HH", true, "play music")]
    [InlineData("HHH", false, "pause music")]
    [InlineData("HP", true, "play music")]
    [InlineData("HPP", false, "pause music")]
    [InlineData("P", false, "pause music")]
    public void Each_press_flips_the_one_switch_pauses_or_restarts_the_music_and_shows_the_picture(string presses, bool on, string music)
    {
        using var g = OneLevel();
        var home = Mc.pnHome!;
        var pause = Mc.pnPause!;
        foreach (var panel in presses)
        {
            if (panel == 'H' && !home.gameObject.activeSelf)
                Mc._ClickBackHome();
            // The pause panel is reached from a running match, so a level is started before it can
            // open.
            if (panel == 'P' && !pause.gameObject.activeSelf)
            {
                g.Play(1);
                Mc.pnGamePlay!._ClickPause();
            }
            // Cleared after the panel has been opened and before the press, so the final check
            // sees the last press alone. For "HPP" the switch goes off, on, off, the count 1, 0,
            // 1, and what remains is "pause music".
            Calls(g).Clear();
            var btn = panel == 'H' ? home.btnSound : pause.btnSound;
            Mc._TurnOnOffSounds(btn);
            var (pictureOn, pictureOff) = panel == 'H' ? (home.imgSoundOn, home.imgSoundOff) : (pause.imgSoundOn, pause.imgSoundOff);
            Assert.Equal(Am.isCheckTurnOn ? pictureOn : pictureOff, btn!.sprite);
        }
        Assert.Equal(on, Am.isCheckTurnOn);
        Assert.Equal(presses.Length % 2, FunctionsAndParameters.countClickSounds);
        Assert.Equal(new[] { music }, Calls(g));
        // The pictures shown when each panel next opens agree with the switch.
        Mc._ClickBackHome();
        Mc._ShowSetting();
        Assert.Equal(on ? home.imgSoundOn : home.imgSoundOff, home.btnSound!.sprite);
        g.Play(1);
        Mc.pnGamePlay!._ClickPause();
        Assert.Equal(on ? pause.imgSoundOn : pause.imgSoundOff, pause.btnSound!.sprite);
    }

    [Theory]
    [InlineData(true, "play click")]
    [InlineData(false, null)]
    public void A_click_always_takes_its_clip_and_plays_it_only_with_the_sound_on(bool on, string? played)
    {
        using var g = OneLevel();
        if (!on)
            Mc._TurnOnOffSounds(Mc.pnHome!.btnSound);
        // Another clip is put in first, so finding the click clip afterwards proves that it was
        // assigned even with the sound off.
        Am.Audio!.clip = Am.coin;
        // Switching off has itself recorded "pause music", which must not count here.
        Calls(g).Clear();
        Mc._SoundsClickBtn(Am.clickBtn);
        Assert.Same(Am.clickBtn, Am.Audio.clip);
        Assert.Equal(played is null ? Array.Empty<string>() : new[] { played }, Calls(g));
    }

    [Fact]
    public void A_jingle_turns_the_music_down_while_it_plays_and_back_up_after()
    {
        using var g = OneLevel();
        g.Play(1);
        g.Seconds(1);
        Assert.Equal(AudioManager.MusicVolume, Am.audioMain!.volume, 3);
        // Emptying the one neutral tower and asking for the score ends the match as a win, which
        // starts the jingle.
        g.Building("N").life = 0;
        UIManager.Instance.SetUpScoreGamePlayer();
        Assert.Equal(GameState.Win, g.Lm.gameState);
        // Long enough for the music to have dropped to 40 % of its normal volume or less. The wait
        // after it covers the jingle's whole length plus a second for the rise.
        g.Seconds(0.8f);
        Assert.InRange(Am.audioMain.volume, 0, AudioManager.MusicVolume * 0.4f);
        g.Seconds(Am.win!.length + 1);
        Assert.Equal(AudioManager.MusicVolume, Am.audioMain.volume, 3);
    }

    [Fact]
    public void The_switch_is_not_stored_so_a_relaunch_starts_with_the_sound_on()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-sound-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "prefs.json");
        try
        {
            using (var g = new GameWorld(prefs: PreferenceStore.Open(path, new Log())))
            {
                Mc._TurnOnOffSounds(Mc.pnHome!.btnSound);
                Assert.False(Am.isCheckTurnOn);
                g.World.Quit();
            }
            using var again = new GameWorld(prefs: PreferenceStore.Open(path, new Log()));
            Assert.True(Am.isCheckTurnOn);
            Assert.Equal(0, FunctionsAndParameters.countClickSounds);
            Assert.Contains("play music", Calls(again));
        }
        finally
        {
            // The folder is made on the way to a written file, so it may be missing when the test
            // fails early.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
