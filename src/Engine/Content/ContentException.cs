namespace Engine;

/// <summary>A content file that cannot be read as authored: the message names the file and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message)
    {
    }

    public ContentException(string message, Exception inner) : base(message, inner)
    {
    }
}
