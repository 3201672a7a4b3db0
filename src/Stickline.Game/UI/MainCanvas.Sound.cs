using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The sound switch and the click sounds.</summary>
public sealed partial class MainCanvas
{
    /// <summary>
    /// The sound buttons of the settings dialog and of the pause panel. The switch follows the parity of the
    /// presses, not its own last value, so either button flips the one switch.
    /// </summary>
    public void TurnOnOffSounds(Image? btn)
    {
        FunctionsAndParameters.countClickSounds++;
        var am = AudioManager.Of(world);
        if (FunctionsAndParameters.countClickSounds % 2 == 1)
        {
            am.soundOn = false;
            am.audioMain?.Pause();
        }
        else
        {
            am.soundOn = true;
            am.audioMain?.Play();
        }
        SoundSettings.StoreSound(world, am.soundOn);
        var ui = UIManager.Of(world);
        if (pnHome is not null && pnHome.gameObject.activeInHierarchy)
            ui.SetUpTurnOnOrOffSounds(btn, pnHome.imgSoundOn, pnHome.imgSoundOff);
        if (pnPause is not null && pnPause.gameObject.activeInHierarchy)
            ui.SetUpTurnOnOrOffSounds(btn, pnPause.imgSoundOn, pnPause.imgSoundOff);
        if (FunctionsAndParameters.countClickSounds == 2)
            FunctionsAndParameters.countClickSounds = 0;
    }

    /// <summary>The settings' volume steps: the music's and the effects', down or up one step (0 to 10).</summary>
    public void StepMusicVolume(int delta) => SoundSettings.StepMusic(world, delta);

    public void StepEffectsVolume(int delta) => SoundSettings.StepEffects(world, delta);

    /// <summary>A click sound: the effects source always takes the clip, and plays it only with the sound on.</summary>
    public void SoundsClickBtn(AudioClip? audio)
    {
        var am = AudioManager.Of(world);
        if (am.Audio is null)
            return;
        am.Audio.clip = audio;
        if (am.soundOn)
            am.Audio.Play();
    }
}
