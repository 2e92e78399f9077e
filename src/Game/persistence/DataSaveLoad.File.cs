using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Xml;
using Engine;

// The file side of the store: the document, the encrypted file around it, and the generations on disk.
public partial class DataSaveLoad
{
    private const string RootName = "data";
    private const string TempSuffix = ".tmp";
    private const string BackupSuffix = ".bak";
    private const string SecondBackupSuffix = ".bak2";

    private static readonly XmlReaderSettings s_readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CheckCharacters = false,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>Writes the whole store to the main file. True on success, which clears the change flag; on
    /// failure the data and the flag are kept and the failure is logged.</summary>
    public bool Save()
    {
        ReadOnlySpan<byte> document;
        try
        {
            document = WriteDocument();
        }
        catch (ArgumentException e)
        {
            // A text the document cannot carry (a lone surrogate): nothing is written, the old files stay.
            Debug.LogError("Writing the save document of " + m_fileName + " failed!");
            Debug.LogError("Exception: " + e.Message);
            return false;
        }
        if (!m_useEncryption)
            return WriteFileTransactionally(m_fileName, document);
        // The hash, then the ciphertext, in buffers kept from one save to the next.
        int length = m_crypto.CiphertextLength(document.Length);
        if (m_fileBuffer.Length < CryptoUtility.HashSize + length)
            m_fileBuffer = new byte[Math.Max(m_fileBuffer.Length * 2, CryptoUtility.HashSize + length)];
        var cipherText = m_fileBuffer.AsSpan(CryptoUtility.HashSize, length);
        m_crypto.Encrypt(document, cipherText);
        m_crypto.ComputeHash(cipherText, m_fileBuffer.AsSpan(0, CryptoUtility.HashSize));
        return WriteFileTransactionally(m_fileName, m_fileBuffer.AsSpan(0, CryptoUtility.HashSize + length));
    }

    /// <summary>
    /// Writes <paramref name="args"/> one after another as the new content of <paramref name="filename"/>: into
    /// "filename.tmp", forced to the disk, then swapped in with the replaced file kept as "filename.bak". The swap is
    /// a rename, so a crash at any moment leaves the old or the new content under one of the two names.
    /// </summary>
    public bool TransactionalFileWrite(string filename, params byte[][] args)
    {
        var whole = new byte[args.Sum(a => a.Length)];
        var at = 0;
        foreach (byte[] part in args)
        {
            part.CopyTo(whole, at);
            at += part.Length;
        }
        return WriteFileTransactionally(filename, whole);
    }

    // The file's names are made once for the file saved last.
    private bool WriteFileTransactionally(string filename, ReadOnlySpan<byte> content)
    {
        var names = m_fileNames is { } kept && kept.Name == filename ? kept : (m_fileNames = new FileNames(filename));
        try
        {
            using (var stream = new FileStream(names.Temp, s_tempFileOptions))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: FlushToDisk);
            }

            if (File.Exists(filename))
                File.Replace(names.Temp, filename, names.Backup, ignoreMetadataErrors: true);
            else
                File.Move(names.Temp, filename);

            m_changedSinceSave = false;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Transactional file write of " + filename + " failed!");
            Debug.LogError("Exception: " + e.Message);
            return false;
        }
    }

    private sealed class FileNames(string filename)
    {
        public string Name { get; } = filename;
        public string Temp { get; } = filename + TempSuffix;
        public string Backup { get; } = filename + BackupSuffix;
    }

    /// <summary>Fills the store from the first of the main file, ".bak" and ".bak2" that loads. Files that fail
    /// are logged and left on disk; when none exists the store stays as it is.</summary>
    public void Load()
    {
        string[] candidates = [m_fileName, m_fileName + BackupSuffix, m_fileName + SecondBackupSuffix];
        for (int i = 0; i < candidates.Length; i++)
        {
            string candidate = candidates[i];
            if (!File.Exists(candidate))
                continue;
            try
            {
                Load(candidate);
                return;
            }
            catch (Exception e)
            {
                string text = "Could not load " + candidate + ": " + e;
                if (i < candidates.Length - 1)
                    Debug.LogWarning(text);
                else
                    Debug.LogError(text);
            }
        }
    }

    /// <summary>Fills the store from one file.</summary>
    /// <exception cref="InvalidDataException">The file is too short, its hash does not match, or its document
    /// is not a store.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The ciphertext does not decrypt.</exception>
    /// <exception cref="XmlException">The document is malformed.</exception>
    public void Load(string fileName)
    {
        byte[] bytes = File.ReadAllBytes(fileName);
        if (m_useEncryption)
        {
            if (bytes.Length < CryptoUtility.HashSize)
                throw new InvalidDataException("Corrupted data file: could not read hash");
            byte[] hash = m_crypto.ComputeHash(bytes, CryptoUtility.HashSize, bytes.Length - CryptoUtility.HashSize);
            if (!hash.AsSpan().SequenceEqual(bytes.AsSpan(0, CryptoUtility.HashSize)))
                throw new InvalidDataException("Corrupted data file");
            bytes = m_crypto.Decrypt(bytes, CryptoUtility.HashSize);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        LoadXml(stream);
    }

    /// <summary>Replaces the store's entries with those of a document. The document is read whole and checked
    /// before anything changes, so a failing file never leaves a half-filled store. Entries whose value does not
    /// parse as their type, entries whose key or value is no Unicode text (a character reference to half a
    /// surrogate pair), and elements of other names, are skipped.</summary>
    /// <exception cref="XmlException">The document is malformed.</exception>
    /// <exception cref="InvalidDataException">The root is not "data", or an entry lacks "key" or "value".</exception>
    public void LoadXml(Stream stream)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using (var reader = XmlReader.Create(stream, s_readerSettings))
                document.Load(reader);
        }
        catch (ArgumentException e)
        {
            // The reader refuses some malformed declarations (a version of "1.0=") this way.
            throw new XmlException("Corrupted data file: " + e.Message, e);
        }

        XmlElement? root = document.DocumentElement;
        if (root is null || root.Name != RootName)
            throw new InvalidDataException("Corrupted data file: the root element is not \"" + RootName + "\"");

        var entries = new List<KeyValuePair<string, object>>(root.ChildNodes.Count);
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement element)
                continue;
            XmlAttribute key = element.GetAttributeNode("key")
                ?? throw new InvalidDataException("Corrupted data file: <" + element.Name + "> has no key");
            XmlAttribute value = element.GetAttributeNode("value")
                ?? throw new InvalidDataException("Corrupted data file: \"" + key.Value + "\" has no value");
            // The reader lets character references name half a surrogate pair; the writer refuses such a text, so
            // keeping it would fail every later save.
            if (IsUnicode(key.Value) && IsUnicode(value.Value) && TryParseValue(element.Name, value.Value, out object? parsed))
                entries.Add(new(key.Value, parsed));
        }

        DeleteAll();
        foreach ((string key, object value) in entries)
            Store(key, value);
    }

    /// <summary>Copies the main file, when it exists and is not empty, to ".bak2". Failures are logged.</summary>
    public void BackupData()
    {
        try
        {
            var main = new FileInfo(m_fileName);
            if (main.Exists && main.Length > 0)
                File.Copy(m_fileName, m_fileName + SecondBackupSuffix, overwrite: true);
        }
        catch (Exception e)
        {
            Debug.LogError("Backup of " + m_fileName + " failed: " + e);
        }
    }

    /// <summary>The store as its document, in a buffer reused by the next call.</summary>
    internal ReadOnlySpan<byte> WriteDocument()
    {
        var writer = m_documentWriter ??= new PondHop.Persistence.SaveDocumentWriter();
        writer.Begin();
        var first = true;
        foreach ((string key, object value) in m_data)
        {
            writer.Entry(first, TypeName(value), key, value);
            first = false;
        }
        writer.End(empty: first);
        return writer.Document;
    }

    private static string TypeName(object value) => value switch
    {
        int => "Int32",
        float => "Single",
        bool => "Boolean",
        _ => "String",
    };

    private static bool TryParseValue(string typeName, string text, [NotNullWhen(true)] out object? value)
    {
        value = null;
        switch (typeName)
        {
            case "Int32" when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i):
                value = i;
                break;
            case "Single" when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture,
                out float f):
                value = f;
                break;
            case "Boolean" when bool.TryParse(text, out bool b):
                value = b;
                break;
            case "String":
                value = text;
                break;
        }
        return value is not null;
    }

    private static bool IsUnicode(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    // The save carries the player's login; the file (renamed into place, mode and all) is its owner's alone.
    // Unbuffered: the parts are written straight from their buffers.
    private static readonly FileStreamOptions s_tempFileOptions = OperatingSystem.IsWindows()
        ? new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 }
        : new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        };
}
