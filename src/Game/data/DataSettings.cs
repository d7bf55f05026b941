namespace Dravik;

/// <summary>
/// The cipher settings of the game's files. Every build that must read files written by another has to
/// use the same values, so they are settings with fixed defaults rather than literals scattered through
/// the code. They obscure the files; they do not protect them (the key and IV follow from the password
/// alone and there is no integrity check). One instance per engine: <c>engine.Service&lt;DataSettings&gt;()</c>.
/// </summary>
public sealed class DataSettings
{
    /// <summary>Password of the DeviceInfo file and of files written without the device identity.</summary>
    public string PassPhrase { get; set; } = "¤qwint●falo∞";

    /// <summary>The fixed 8-byte PBKDF2 salt.</summary>
    public byte[] Salt { get; set; } = { 17, 3, 44, 9, 61, 28, 5, 90 };

    /// <summary>Identification text at the head of the game's files (before "|"). Holds no separator.</summary>
    public string IdentificationText { get; set; } = "DKZOMBIEOFFICE";
}
