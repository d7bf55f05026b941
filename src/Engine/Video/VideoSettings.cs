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

    /// <summary>True (tests): a player waits for the decoder to deliver the frame its clock has reached,
    /// so the shown frame never depends on machine speed. False (a window): it shows the newest frame
    /// there is and never stalls the game.</summary>
    public bool WaitForFrames { get; set; }

    /// <summary>Seconds one wait for a frame may take before the player gives up for this frame.</summary>
    public float WaitTimeout { get; set; } = 10f;

    /// <summary>Decoded frames buffered ahead of the player.</summary>
    public int QueueFrames { get; set; } = 8;

    internal bool MissingReported;
}
