namespace Shopfloor.Platform.Audio;

/// <summary>One clip sounding on a source: its own clip, or an overlay started by PlayOneShot.</summary>
public readonly record struct AudioVoice(int Id, AudioSource Source, AudioClip Clip, bool OneShot, int StartFrame, int EndFrame);
