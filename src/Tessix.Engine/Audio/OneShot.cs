namespace Tessix.Engine.Audio;

/// <summary>A clip fired once by <see cref="AudioSource.PlayOneShot"/>, over whatever the source plays.</summary>
public readonly record struct OneShot(int Id, AudioClip Clip, float StartTime, float VolumeScale);
