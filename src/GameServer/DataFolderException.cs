namespace GameServer;

/// <summary>
/// Thrown at start when a file of the data folder (the database or a key file) is damaged, missing beside the
/// others, or from a newer server. The file is left as it was found; the message names it and says what is wrong.
/// </summary>
public sealed class DataFolderException(string filePath, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The file that stopped the start, as a full path.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>The folder the file lies in.</summary>
    public string Folder => Path.GetDirectoryName(FilePath) ?? FilePath;
}
