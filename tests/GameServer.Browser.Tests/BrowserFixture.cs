using Microsoft.Playwright;

namespace GameServer.Browser.Tests;

/// <summary>One server and one headless Chromium for the collection; each test opens a context of its own.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private IPlaywright? _playwright;

    public ConsoleServer Server { get; private set; } = null!;

    public IBrowser Browser { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = new ConsoleServer();
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium.Path, Headless = true });
    }

    /// <summary>A fresh context (its own cookies) with a page signed in as <paramref name="op"/>.</summary>
    public async Task<IPage> SignedInAsync(string op, int width = 1280, int height = 900)
    {
        var context = await Browser.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = Server.BaseUrl.ToString(),
            ViewportSize = new ViewportSize { Width = width, Height = height },
            Locale = "zh-CN",
        });
        var page = await context.NewPageAsync();
        await page.GotoAsync("/console");
        await page.FillAsync("#name", op);
        await page.FillAsync("#password", ConsoleServer.Password);
        await page.ClickAsync("#signin");
        await Assertions.Expect(page.Locator("#who")).ToContainTextAsync(op);
        return page;
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null)
        {
            await Browser.CloseAsync();
        }
        _playwright?.Dispose();
        Server?.Dispose();
    }
}
