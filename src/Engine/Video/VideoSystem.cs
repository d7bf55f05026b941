namespace Engine;

/// <summary>Advances every enabled video player on the engine's unscaled clock at the start of each frame,
/// before any game code reads it, and ends their decoders when the engine goes.</summary>
public sealed class VideoSystem : EngineSystem
{
    private readonly List<VideoPlayer> _players = new();

    public override void BeginFrame()
    {
        _players.Clear();
        _players.AddRange(Engine.Live<VideoPlayer>().Items);
        double dt = Engine.Time.UnscaledDelta;
        foreach (var p in _players) p.Advance(dt);
    }

    public override void Dispose()
    {
        foreach (var p in Engine.Live<VideoPlayer>().Items) p.ReleaseDecoder();
    }
}
