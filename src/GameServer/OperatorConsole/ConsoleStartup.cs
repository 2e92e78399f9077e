using Microsoft.Extensions.Hosting;

namespace GameServer.OperatorConsole;

/// <summary>At start, after the database is ready: the newest saved tables version, when there is one, replaces the file's (a store without the console's data has none).</summary>
internal sealed class ConsoleStartup(Storage.IGameStore store, LiveTables tables) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.InitializeAsync(cancellationToken);
        if (store is IConsoleStore console)
        {
            await tables.RefreshAsync(console, cancellationToken);
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
