using Microsoft.Extensions.Hosting;

namespace GameServer.OperatorConsole;

/// <summary>At start, after the database is ready: the newest saved tables version, when there is one, replaces the file's.</summary>
internal sealed class ConsoleStartup(Storage.IGameStore store, IConsoleStore console, LiveTables tables) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.InitializeAsync(cancellationToken);
        await tables.RefreshAsync(console, cancellationToken);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
