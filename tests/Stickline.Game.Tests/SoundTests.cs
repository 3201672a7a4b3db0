/*
 * Checks what the game plays and how loud, from the sound switch and volume steps to the sounds of
 * a match. Tests act through the canvas handlers or by laying lines, then read the AudioManager
 * and the list of calls kept by the SilentAudioBackend. That list keeps growing, so it is cleared
 * right before the action under test. Switch and volumes live in the preferences, with volumes
 * stored as whole steps from 0 to 10, and the restart tests open the same file again to see what
 * was kept.
 */
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class SoundTests
{
    private static GameWorld OneLevel() => WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("N", 0, -5, "Neutral", 10))));

    private static MainCanvas Mc => MainCanvas.Of(World.Current);
    private static AudioManager Am => AudioManager.Of(World.Current);

    /// <summary>
    /// Gives the backend's own list, not a copy, so clearing it here empties the record itself.
    /// </summary>
    private static List<string> Calls(GameWorld g) => ((SilentAudioBackend)g.World.Audio).Calls;

    [Fact]
    public void The_music_starts_with_the_scene_and_loops_and_the_switch_is_on()
    {
        using var g = OneLevel();
        Assert.True(Am.soundOn);
        Assert.Equal(0, FunctionsAndParameters.countClickSounds);
        Assert.True(Am.audioMain!.loop);
        Assert.Same(GameSounds.Music, Am.audioMain.clip);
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
            // The panel has to be open before its button is pressed, and the pause panel opens
            // only from a match. In HPP the second P finds it open already and skips this.
            if (panel == 'H' && !home.gameObject.activeSelf)
                Mc.ClickBackHome();
            if (panel == 'P' && !pause.gameObject.activeSelf)
            {
                g.Play(1);
                Mc.pnGameplay!.ClickPause();
            }
            // Cleared before each press, so the check after the loop sees the last press alone.
            Calls(g).Clear();
            var btn = panel == 'H' ? home.btnSound : pause.btnSound;
            Mc.TurnOnOffSounds(btn);
            var (pictureOn, pictureOff) = panel == 'H' ? (home.imgSoundOn, home.imgSoundOff) : (pause.imgSoundOn, pause.imgSoundOff);
            Assert.Equal(Am.soundOn ? pictureOn : pictureOff, btn!.sprite);
        }
        Assert.Equal(on, Am.soundOn);
        // The count stays 0 or 1: three presses give 3 % 2 = 1 and sound off, two give 0 and sound
        // on.
        Assert.Equal(presses.Length % 2, FunctionsAndParameters.countClickSounds);
        Assert.Equal(new[] { music }, Calls(g));
        // The pictures shown when each panel next opens agree with the switch.
        Mc.ClickBackHome();
        Mc.ShowSetting();
        // In HP the home button last showed the off picture while the switch ended on, so the
        // right picture here can only come from a refresh when the panel opens.
        Assert.Equal(on ? home.imgSoundOn : home.imgSoundOff, home.btnSound!.sprite);
        g.Play(1);
        Mc.pnGameplay!.ClickPause();
        Assert.Equal(on ? pause.imgSoundOn : pause.imgSoundOff, pause.btnSound!.sprite);
    }

    [Theory]
    [InlineData(true, "play click")]
    [InlineData(false, null)]
    public void A_click_always_takes_its_clip_and_plays_it_only_with_the_sound_on(bool on, string? played)
    {
        using var g = OneLevel();
        if (!on)
            Mc.TurnOnOffSounds(Mc.pnHome!.btnSound);
        // Another clip is put in first, so that the change to the click clip can be seen even when
        // nothing is played.
        Am.Audio!.clip = Am.coin;
        Calls(g).Clear();
        Mc.SoundsClickBtn(Am.clickBtn);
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
        g.Building("N").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        Assert.Equal(GameState.Win, g.Lm.gameState);
        // 0.8 s into the win jingle the music must be at 40% of its normal volume or lower; a
        // second after the jingle's length has passed it must be back.
        g.Seconds(0.8f);
        Assert.InRange(Am.audioMain.volume, 0, AudioManager.MusicVolume * 0.4f);
        g.Seconds(Am.win!.length + 1);
        Assert.Equal(AudioManager.MusicVolume, Am.audioMain.volume, 3);
    }

    [Fact]
    public void The_switch_and_the_volumes_are_kept_so_a_relaunch_starts_as_the_player_left_them()
    {
        using var file = new PrefsFolder();
        using (var g = new GameWorld(prefs: file.Open()))
        {
            Mc.TurnOnOffSounds(Mc.pnHome!.btnSound);
            Assert.False(Am.soundOn);
            Mc.StepMusicVolume(-3);
            // Twelve steps down from 10 stop at 0, while the three steps of the music leave 7.
            Mc.StepEffectsVolume(-12);
            // No quit: every change is on disk at once.
        }
        var disk = file.Open();
        Assert.Equal(0, disk.GetInt(SoundSettings.SoundKey));
        Assert.Equal(7, disk.GetInt(SoundSettings.MusicKey));
        Assert.Equal(0, disk.GetInt(SoundSettings.EffectsKey));

        using var again = new GameWorld(prefs: file.Open());
        Assert.False(Am.soundOn);
        Assert.DoesNotContain("play music", Calls(again));
        again.Step();
        Assert.Equal(AudioManager.MusicVolume * 0.7f, Am.audioMain!.volume, 3);
        Assert.Equal(0, Am.Audio!.volume);
        // The first press after a launch with the sound off switches it on again, and plays the music.
        Mc.TurnOnOffSounds(Mc.pnHome!.btnSound);
        Assert.True(Am.soundOn);
        Assert.Contains("play music", Calls(again));
        Assert.Equal(1, file.Open().GetInt(SoundSettings.SoundKey));
        // A second press must switch off again, which shows that the press count was brought in
        // line with the stored switch at launch.
        Mc.TurnOnOffSounds(Mc.pnHome.btnSound);
        Assert.False(Am.soundOn);
    }

    [Theory]
    // Steps from the top: down past the bottom stops at 0, up past the top stops at 10.
    [InlineData(new[] { -1 }, 9)]
    [InlineData(new[] { -4, -4, -4 }, 0)]
    [InlineData(new[] { -4, -4, -4, 1 }, 1)]
    [InlineData(new[] { 1 }, 10)]
    [InlineData(new[] { -2, 5 }, 10)]
    public void The_volume_buttons_step_between_silence_and_full(int[] steps, int level)
    {
        using var g = OneLevel();
        Mc.ShowSetting();
        g.Seconds(0.5f);
        // The sign picks the button and the size gives the number of clicks. The limit holds at
        // each click: three times -4 is twelve clicks down, which end at 0, so one click up gives
        // 1 and not -1.
        foreach (var step in steps)
            for (var i = 0; i < Math.Abs(step); i++)
                g.World.FindObjectsOfType<Button>().Single(b => b.gameObject.name == (step < 0 ? "btnEffectsDown" : "btnEffectsUp")).Click();
        g.Step();
        Assert.Equal(level, SoundSettings.Effects(g.World));
        Assert.Equal(level / 10f, Am.Audio!.volume, 3);
        // Level 9 reads as 90%, and level 0 as OFF instead of 0%.
        Assert.Equal(level == 0 ? "OFF" : level * 10 + "%", g.World.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "txtEffectsVolume").text);
        // The music keeps its own level.
        Assert.Equal(10, SoundSettings.Music(g.World));
    }

    /// <summary>
    /// 7 is neither on nor off for the switch, and 11 and -1 lie one step outside the volume range
    /// of 0 to 10.
    /// </summary>
    [Theory]
    [InlineData(SoundSettings.SoundKey, 7)]
    [InlineData(SoundSettings.MusicKey, 11)]
    [InlineData(SoundSettings.EffectsKey, -1)]
    public void A_stored_sound_setting_out_of_range_is_logged_and_its_default_used(string key, int stored)
    {
        using var file = new PrefsFolder();
        var prefs = file.Open();
        prefs.SetInt(key, stored);
        prefs.Save();
        using var g = new GameWorld(prefs: file.Open());
        g.Step();
        Assert.True(Am.soundOn);
        Assert.Equal(AudioManager.MusicVolume, Am.audioMain!.volume, 3);
        Assert.Equal(1, Am.Audio!.volume);
        Assert.Single(g.Log, l => l.Contains('"' + key + '"'));
        Assert.Equal(stored, g.World.Prefs.GetInt(key));
    }

    [Fact]
    public void The_players_line_laid_and_cut_and_a_tower_taken_and_lost_each_make_their_own_sound()
    {
        // N and P hold 1 life each against attackers with 40, so A soon takes N and R soon takes
        // P, giving one tower won and one lost.
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 40), B("N", 0, 1, "Neutral", 1), B("R", 3, -3, "OpponentRed", 40), B("P", -3, -3, "Player", 1))));
        g.Play(1);
        Calls(g).Clear();
        // The opponent's line makes no sound of its own.
        g.Lay("R", "P");
        Assert.Empty(Calls(g));
        g.Lay("A", "N");
        Assert.Equal(new[] { "play line" }, Calls(g));
        Calls(g).Clear();
        var heard = new List<string>();
        // Calls are copied and cleared after each frame until both sounds were heard. The limit of
        // 1200 frames only ends a run that never gets there, and the checks below then fail.
        for (var frame = 0; frame < 1200 && !(heard.Contains("play taken") && heard.Contains("play lost")); frame++)
        {
            g.Step();
            heard.AddRange(Calls(g));
            Calls(g).Clear();
        }
        Assert.Contains("play taken", heard);
        Assert.Contains("play lost", heard);
    }

    [Fact]
    public void A_blade_cutting_the_players_line_makes_the_cut_sound()
    {
        // The level text is written out because it needs a blade beside its towers. The towers
        // stand at x 0, y 5 and y -5, and the blade moves from x -3.8 to 3.8 at y 2.5, so it has
        // to cross the line between them.
        using var g = WithLevels((1, "{\"buildings\":[" + B("A", 0, 5, "Player", 20) + "," + B("B", 0, -5, "Neutral", 30)
            + "],\"cuttingTriggers\":[{\"position\":[-3.8,2.5],\"size\":[0.9,0.9],\"rotation\":0,\"moveTo\":[3.8,2.5],\"period\":4}]}"));
        g.Play(1);
        var line = g.Lay("A", "B");
        var heard = new List<string>();
        for (var frame = 0; frame < 300 && !line.gameObject.IsDestroyPending; frame++)
        {
            g.Step();
            heard.AddRange(Calls(g));
            Calls(g).Clear();
        }
        Assert.True(line.gameObject.IsDestroyPending, "the blade never reached the line");
        Assert.Single(heard, c => c == "play cut");
    }

    [Fact]
    public void With_the_sound_off_the_match_makes_no_sound()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 40), B("N", 0, 1, "Neutral", 1))));
        Mc.TurnOnOffSounds(Mc.pnHome!.btnSound);
        g.Play(1);
        // Switching off records a pause of the music, so the list is emptied before the line is
        // laid.
        Calls(g).Clear();
        g.Lay("A", "N");
        g.Seconds(5);
        Assert.DoesNotContain(Calls(g), c => c is "play line" or "play taken");
    }
}
