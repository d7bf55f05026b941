namespace Engine;

public sealed partial class VideoPlayer
{
    private void StartDecoder()
    {
        var clip = _clip!;
        var settings = Settings;
        if (!settings.DecodeFrames || clip.FilePath is null)
        {
            _prepared = true;
            return;
        }
        _decoder = FfmpegVideoDecoder.Start(settings, clip, FrameAt(_time));
        if (_decoder is null)
        {
            if (!settings.MissingReported)
            {
                settings.MissingReported = true;
                Engine.Log.Error($"Video: ffmpeg could not be started (\"{settings.FfmpegPath}\"); videos play blank for their length. Install it with: apt-get install ffmpeg");
            }
            _prepared = true;
            return;
        }
        if (settings.WaitForFrames)
        {
            // Tests: be prepared at once, the first frame waiting in the queue.
            _decoder.WaitForFirstFrame(TimeSpan.FromSeconds(settings.WaitTimeout));
            _prepared = true;
        }
    }

    private void RestartDecoder()
    {
        _decoder?.Dispose();
        _decoder = null;
        _prepared = false;
        StartDecoder();
        if (_prepared && _playing) ShowFrame(FrameAt(_time));
    }

    /// <summary>Takes decoded frames up to <paramref name="target"/> (dropping late ones). In wait mode it
    /// blocks for each missing frame; otherwise it keeps the newest frame there is.</summary>
    private void ShowFrame(long target)
    {
        var decoder = _decoder;
        if (decoder is null) return;
        var settings = Settings;
        var wait = settings.WaitForFrames ? TimeSpan.FromSeconds(settings.WaitTimeout) : TimeSpan.Zero;
        bool changed = false;
        while (decoder.LastTaken < target)
        {
            if (!decoder.TryTake(wait, out var frame))
            {
                if (decoder.Finished)
                {
                    // The stream ended before the clock did (a short or broken file): keep the last
                    // picture, or none, and play on by the clip's length.
                    if (decoder.LastTaken < decoder.FirstFrame)
                    {
                        var err = decoder.ErrorText;
                        Engine.Log.Error($"Video '{_clip!.Name}': ffmpeg gave no frames{(err.Length > 0 ? ": " + err : "")}");
                    }
                    decoder.Dispose();
                    _decoder = null;
                }
                else if (settings.WaitForFrames)
                {
                    Engine.Log.Warn($"Video '{_clip!.Name}': frame {target} was not decoded within {settings.WaitTimeout} s");
                }
                break;
            }
            if (_pixels is not null) _pixelsOwner?.Release(_pixels);
            _pixels = frame;
            _pixelsOwner = decoder;
            _shownFrame = decoder.LastTaken;
            changed = true;
        }
        if (changed) Publish();
    }

    private void Publish()
    {
        FrameVersion++;
        if (RenderMode == VideoRenderMode.RenderTexture && TargetTexture is not null)
            TargetTexture.CopyFrom(_pixels, Width, Height);
    }
}
