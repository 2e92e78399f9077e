/*
 * Writes the call counts that CallCounter gathers in memory to the store, on a timer and once more
 * at shutdown. The host runs the loop in ExecuteAsync; StopAsync ends it and then writes what was
 * counted since the last tick. Both go through FlushQuietlyAsync, so a failed write is logged and
 * the loop goes on.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace GameServer.OperatorConsole;

/// <summary>Writes the call counts every few seconds and once more at stop.</summary>
internal sealed partial class CallCountFlush(CallCounter counter, IOptions<ConsoleOptions> options, ILogger<CallCountFlush> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.Value.CallCountFlushInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                await FlushQuietlyAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        // The base call cancels stoppingToken and waits for the loop, so the last flush follows
        // the timed ones.
        await base.StopAsync(cancellationToken);
        await FlushQuietlyAsync(cancellationToken);
    }

    private async Task FlushQuietlyAsync(CancellationToken ct)
    {
        try
        {
            // FlushAsync swaps in an empty dictionary before it writes, so the counts of a failed
            // write are not tried again at the next tick.
            await counter.FlushAsync(ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The dashboard's counts are not worth a failed call or a failed stop.
            LogFlushFailed(logger, e);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The call counts for the dashboard were not written")]
    private static partial void LogFlushFailed(ILogger logger, Exception e);
}
