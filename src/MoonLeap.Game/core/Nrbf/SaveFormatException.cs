namespace MoonLeap.Game.Nrbf;

/// <summary>The one error of the save reader: the bytes are not a player record it can read. The message names what is wrong.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message)
        : base(message)
    {
    }
}
