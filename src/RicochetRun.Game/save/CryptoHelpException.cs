/// <summary>A save container that cannot be trusted: the wrong password, damage, or a file of another kind.</summary>
public class CryptoHelpException : Exception
{
    public const string FileDestroyed = "File destroyed";
    public const string FileSizeMismatch = "File size mismatch";

    public CryptoHelpException()
    {
    }

    public CryptoHelpException(string message)
        : base(message)
    {
    }

    public CryptoHelpException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
