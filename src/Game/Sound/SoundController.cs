using System.Collections;
using LittleFixes.Engine;
using LittleFixes.Engine.Audio;

namespace LittleFixes.Game;

/// <summary>
/// The one way the game makes sound: a music channel, an effects channel and a channel for the sounds of
/// the player's own actions, with clip lists the scene assigns. Survives scene changes.
/// </summary>
public sealed class SoundController : Component
{
    public static SoundController? instance;

    public AudioSource? music;
    public AudioSource? sound;
    public AudioSource? playmode;
    public AudioClip[] Sound_playmode = Array.Empty<AudioClip>();
    public AudioClip[] music_BG = Array.Empty<AudioClip>();
    public AudioClip? s_Click;
    public AudioClip[] Sound_Effect = Array.Empty<AudioClip>();

    private static SaveData? Save => DataManager.instance.Alive() ? DataManager.instance!.saveData : null;

    protected override void Awake()
    {
        if (!RunLongInstance.Claim(ref instance, this)) return;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ChangeSettingMusic()
    {
        if (music != null) music.Mute = Save?.offmusic ?? false;
    }

    public void ChangeSettingSound()
    {
        bool off = Save?.offsound ?? false;
        if (sound != null) sound.Mute = off;
        if (playmode != null) playmode.Mute = off;
    }

    public void MuteAllMusic()
    {
        if (music != null) music.Mute = true;
    }

    /// <summary>Effects already sounding when an ad starts go on; nothing to do.</summary>
    public void MuteAllSound() { }

    public void PlaySoundClick()
    {
        if (s_Click != null) sound?.PlayOneShot(s_Click);
    }

    public void SoundClickButton() => PlaySoundClick();

    public void StopMusic() => music?.Stop();

    public void PlaySound(int index)
    {
        if (index < 0 || index >= Sound_Effect.Length) return;
        var clip = Sound_Effect[index];
        Log.Marker("name sound: " + clip?.Name + "index: " + index);
        if (clip != null) sound?.PlayOneShot(clip);
    }

    public void PlayMusic(int index)
    {
        if (index < 0 || index >= music_BG.Length) return;
        PlayMusic(music_BG[index]);
    }

    public void PlayMusic(AudioClip music_name)
    {
        if (music == null) return;
        music.Clip = music_name;
        music.Play();
    }

    /// <summary>Gameplay music carries on from level to level; it starts only when something else was playing.</summary>
    public void PlayMusicOnPlay()
    {
        if (music == null || music_BG.Length == 0) return;
        if (music.Clip == music_BG[0]) return;
        music.Clip = music_BG[0];
        music.Play();
    }

    public void OFFmusicAsFinish(bool isWin)
    {
        if (music == null) return;
        music.Volume = 0;
        StartRoutine(RestoreMusicVolume(isWin ? 5.3f : 2.83f));
    }

    private IEnumerator RestoreMusicVolume(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (music != null) music.Volume = 1;
    }

    public void ONmusicAsLoadLevel()
    {
        if (music != null) music.Volume = 1;
    }

    public void StopSound()
    {
        playmode?.Stop();
        sound?.Stop();
    }

    public void PlaySoundDraw(bool play) => PlayWhileMoving(play, 0);

    public void PlaySoundErase(bool play) => PlayWhileMoving(play, 1);

    public void playSoundDrag(bool dragtrue)
    {
        int i = dragtrue ? 2 : 3;
        if (playmode != null && i < Sound_playmode.Length) playmode.PlayOneShot(Sound_playmode[i]);
    }

    // A motion sound repeats clip after clip while the pointer keeps moving, and stops on release.
    private void PlayWhileMoving(bool play, int clipIndex)
    {
        if (playmode == null) return;
        if (!play)
        {
            playmode.Stop();
            return;
        }
        if (!playmode.IsPlaying && clipIndex < Sound_playmode.Length) playmode.PlayOneShot(Sound_playmode[clipIndex]);
    }
}
