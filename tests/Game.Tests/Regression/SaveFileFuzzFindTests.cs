using System.Text;
using Game.Tests.persistence;

namespace Game.Tests.Regression;

/// <summary>Hand-made save files that the loader mishandled; only such a file holds them, never one the store wrote.</summary>
public sealed class SaveFileFuzzFindTests : IDisposable
{
    private readonly SaveTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Found by the save-file fuzz on 2026-12-25: a malformed declaration threw the reader's ArgumentException out of Load instead of failing the file.</summary>
    [Fact]
    public void LoadXml_MalformedDeclaration_FailsAsNoStoreDocument() =>
        DataSaveLoadTests.NotAStoreDocumentFails(_folder, "<?xml version=\"1.0=\" encoding=\"utf-8\"?><data />");

    /// <summary>Found by the save-file fuzz on 2026-12-25: an entry naming half a surrogate pair loaded, and every later save of the store failed.</summary>
    [Fact]
    public void LoadXml_ReferenceToAnUnpairedSurrogate_SkipsThatEntry_SoTheStoreStillSaves()
    {
        var store = _folder.NewStore();
        string document = "<?xml version=\"1.0\" encoding=\"utf-8\"?><data><String key=\"s\" value=\"a&#xD800;\" />"
            + "<Int32 key=\"&#xDC00;\" value=\"1\" /><String key=\"ok\" value=\"&#x1F600;&#x1;\" /></data>";

        store.LoadXml(new MemoryStream(Encoding.UTF8.GetBytes(document)));

        Assert.Equal(1, store.Count);
        Assert.Equal("\U0001F600\u0001", store.GetString("ok", ""));
        Assert.True(store.Save());
    }
}
