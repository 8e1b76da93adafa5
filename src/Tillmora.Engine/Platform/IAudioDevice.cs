namespace Tillmora.Engine.Platform;

/// <summary>The audio backend: named clips played through voices drawn from a pool.</summary>
public interface IAudioDevice
{
    /// <summary>False when no output device exists; voices then play silently.</summary>
    bool Available { get; }

    /// <summary>Whether a clip of that name exists.</summary>
    bool HasClip(string clipName);

    /// <summary>A new voice (one playing sound at a time). Callers pool them.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Called once per frame by the host so streams and finished voices are serviced.</summary>
    void Update();
}

public interface IAudioVoice
{
    string? Clip { get; set; }
    bool Loop { get; set; }
    bool Mute { get; set; }
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}
