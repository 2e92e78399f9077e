using System.Net;
using GameServer.Storage;

namespace GameServer.Tests.Regression;

/// <summary>Faults found while the operator console was built.</summary>
public sealed class ConsoleFaultTests
{
    /// <summary>Found 2026-12-25: the store, registered as the game's store and the console's, was disposed twice at stop and threw ObjectDisposedException.</summary>
    [Fact]
    public void Store_DisposedTwice_DoesNotThrow()
    {
        var store = new SqliteGameStore("Data Source=:memory:");
        store.Dispose();

        store.Dispose();
    }

    /// <summary>Found 2026-12-25: a sign-in with an empty password field (bound as null) failed with HTTP 500 instead of "wrong name or password".</summary>
    [Fact]
    public async Task SignIn_WithAnEmptyPassword_IsAWrongPassword()
    {
        using var server = new ConsoleFactory();
        var console = await server.ConsoleAsync();

        var answer = await console.SignInAsync("finance1", "");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("Wrong name or password", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
