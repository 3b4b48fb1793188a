namespace Beltshot.Engine.Audio;

/// <summary>One voice started on the <see cref="SilentAudioBackend"/>, as it was when it started.</summary>
public readonly record struct PlayedClip(int Voice, AudioClip Clip, float Volume, bool Muted, bool Loop);
