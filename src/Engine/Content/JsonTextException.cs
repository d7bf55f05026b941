namespace Engine;

/// <summary>Text that is not one JSON value: the message gives the line and the position on it.</summary>
public sealed class JsonTextException : Exception
{
    public JsonTextException(string message) : base(message)
    {
    }
}
