/*
 * Shares one BrowserFixture among the classes that name this collection.
 */
namespace GameServer.Browser.Tests;

[CollectionDefinition(Name)]
public sealed class ConsoleInChromium : ICollectionFixture<BrowserFixture>
{
    public const string Name = "console in Chromium";
}
