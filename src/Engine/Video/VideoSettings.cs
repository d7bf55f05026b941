namespace Engine;

/// <summary>How videos are decoded on one engine (<c>engine.Service&lt;VideoSettings&gt;()</c>).</summary>
public sealed class VideoSettings
{
    /// <summary>The ffmpeg program: a name looked up on PATH, or a full path.</summary>
    public string FfmpegPath { get; set; } = "ffmpeg";

    /// <summary>The ffprobe program, used only for clips without a ".json" description beside them.</summary>
    public string FfprobePath { get; set; } = "ffprobe";

    /// <summary>False: players keep time and end but decode no pixels.</summary>
    public bool DecodeFrames { get; set; } = true;

    /// <summary>True (the default, headless runs and tests): a player waits for the decoder to deliver the
    /// frame its clock has reached, so what is shown and when playback starts never depend on machine speed.
    /// False (the desktop host sets it): the newest decoded frame is shown and the game never stalls.</summary>
    public bool WaitForFrames { get; set; } = true;

    /// <summary>Seconds one wait for a frame may take before the player gives up for this frame.</summary>
    public float WaitTimeout { get; set; } = 10f;

    /// <summary>Decoded frames buffered ahead of the player.</summary>
    public int QueueFrames { get; set; } = 8;

    internal bool MissingReported;
}
