namespace Cleargrid.Engine.Audio;

/// <summary>One thing a <see cref="RecordingAudioOutput"/> heard.</summary>
public readonly record struct AudioEvent(long Frame, string Clip, AudioEventKind Kind, float Volume = 1f, float Pitch = 1f);
