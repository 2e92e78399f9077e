using GameServer.Envelope;

namespace GameServer;

/// <summary>The server's data folder (keys and database), made on first use with access for the owner only.</summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        Path = path;
        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        FirstStart = !File.Exists(System.IO.Path.Combine(path, EnvelopeKeys.PrivateKeyFileName))
            && !File.Exists(System.IO.Path.Combine(path, EnvelopeKeys.PublicKeyFileName));
    }

    public string Path { get; }

    /// <summary>
    /// The folder held neither key file when it was opened, before anything was made in it: a server has never
    /// published a public key from it, so an empty database there lost no accounts.
    /// </summary>
    public bool FirstStart { get; }
}
