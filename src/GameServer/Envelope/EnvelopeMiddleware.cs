using System.Buffers;
using System.Diagnostics;
using GameServer.Operations;
using GameServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace GameServer.Envelope;

/// <summary>
/// Unwraps the envelope of every envelope call before its handler runs, answers refusals and failures itself, and
/// logs one line per request: path, method, answer code, milliseconds. Nothing of a request's content is logged.
/// </summary>
/// <remarks>
/// Replay guard: a wrapped key counts as served once the envelope around it has been read (pair unwrapped, text
/// decrypted into members), before the handler runs, whatever the handler answers. It is marked, as soon as its pair
/// unwraps, by an insert that fails on a key already there, so of two copies sent at once only one is served, and
/// the mark is taken back when the text does not open; a served key is refused (<see cref="Refusals.Replayed"/>)
/// for <see cref="GameServerOptions.LoginTokenLifetime"/>, before its text is even decrypted. One round trip to
/// the store on the way of a genuine call. A genuine client wraps its pair anew for every request and never sends a key twice.
/// </remarks>
internal sealed partial class EnvelopeMiddleware(
    RequestDelegate next, EnvelopeKeys keys, IGameStore store, TimeProvider clock, IOptions<GameServerOptions> options,
    ILoggerFactory loggers, GameMetrics metrics)
{
    private readonly ILogger _requests = loggers.CreateLogger("GameServer.Requests");
    private readonly int _maxBodyBytes = options.Value.MaxBodyBytes;
    private readonly long _servedKeyLifetime = (long)options.Value.LoginTokenLifetime.TotalMilliseconds;

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var trace = new CallTrace();
        context.Features.Set(trace);
        try
        {
            if (context.GetEndpoint()?.Metadata.GetMetadata<EnvelopeCallMetadata>() is null)
            {
                await next(context);
            }
            else
            {
                await HandleCallAsync(context);
                metrics.Call(context.Request.Path, trace.Code, Stopwatch.GetElapsedTime(started));
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (Exception e)
        {
            LogFailure(_requests, e.GetType().Name, context.Request.Path, e);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status500InternalServerError, Refusals.Internal);
            }
        }
        finally
        {
            if (_requests.IsEnabled(LogLevel.Information))
            {
                string path = context.Request.Path;
                var milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                LogRequest(_requests, path, context.Request.Method, trace.Code, context.Response.StatusCode, milliseconds);
            }
        }
    }

    private async Task HandleCallAsync(HttpContext context)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(_maxBodyBytes + 1);
        SealedCall? call;
        try
        {
            var length = await ReadBodyAsync(context, buffer);
            if (length < 0)
            {
                return;
            }
            var unwrapping = Stopwatch.GetTimestamp();
            var unwrapped = EnvelopeReader.TryUnwrap(buffer.AsSpan(0, length), keys, out call);
            metrics.Rsa(Stopwatch.GetElapsedTime(unwrapping));
            if (!unwrapped || call is null)
            {
                await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status400BadRequest, Refusals.BadEnvelope);
                return;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var ct = context.RequestAborted;
        var expiresAt = now + _servedKeyLifetime;
        // The key is marked before the text is decrypted: a served key answers alike whatever text comes with it,
        // and one insert decides between copies sent at once. A text that then does not open takes the mark back,
        // so that only an envelope that was read counts as served.
        if (!await store.MarkKeyServedAsync(call.KeyHash, expiresAt, now, ct))
        {
            await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status200OK, Refusals.Replayed);
            return;
        }
        if (!EnvelopeReader.TryOpen(call, out var members))
        {
            // Taken back even when the client has gone away, or its retry would count as a replay.
            await store.UnmarkKeyServedAsync(call.KeyHash, expiresAt, CancellationToken.None);
            // The very answer of a key that does not unwrap: nothing tells how the text failed.
            await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status400BadRequest, Refusals.BadEnvelope);
            return;
        }
        context.Features.Set(new EnvelopeFeature(call.Pair, members));

        try
        {
            await next(context);
        }
        catch (InvalidMemberException) when (!context.Response.HasStarted)
        {
            await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status200OK, Refusals.BadMembers);
        }
    }

    /// <summary>
    /// Reads the body into <paramref name="buffer"/> and returns its length, or -1 when it has answered already: a
    /// body above the cap, or one that the client broke (bad chunking, too slow, cut short). Those are the client's
    /// faults: answered with the status Kestrel gives them where an answer can still go out, and logged in one line.
    /// </summary>
    private async Task<int> ReadBodyAsync(HttpContext context, byte[] buffer)
    {
        if (context.Request.ContentLength > _maxBodyBytes)
        {
            await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status413PayloadTooLarge, Refusals.TooLarge);
            return -1;
        }
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = _maxBodyBytes;
        }
        var total = 0;
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(buffer.AsMemory(total), context.RequestAborted)) > 0)
            {
                total += read;
                if (total > _maxBodyBytes)
                {
                    await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status413PayloadTooLarge, Refusals.TooLarge);
                    return -1;
                }
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status413PayloadTooLarge, Refusals.TooLarge);
            return -1;
        }
        catch (BadHttpRequestException e)
        {
            await AnswerClientFaultAsync(context, e.StatusCode, e.Message);
            return -1;
        }
        catch (Exception e) when (e is IOException or OperationCanceledException && context.RequestAborted.IsCancellationRequested)
        {
            await AnswerClientFaultAsync(context, StatusCodes.Status400BadRequest, $"the client closed the connection mid-body ({e.GetType().Name})");
            return -1;
        }
        return total;
    }

    private Task AnswerClientFaultAsync(HttpContext context, int status, string reason)
    {
        LogClientFault(_requests, context.Request.Path, status, reason);
        if (context.RequestAborted.IsCancellationRequested)
        {
            // Nobody is left to answer; the request's line still shows the status.
            context.Response.StatusCode = status;
            return Task.CompletedTask;
        }
        return AnswerWriter.WriteRefusalAsync(context, status, Refusals.BadEnvelope);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Path} {Method} code={Code} status={Status} {Milliseconds:0.0} ms")]
    private static partial void LogRequest(ILogger logger, string path, string method, int code, int status, double milliseconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Path} client fault, status={Status}: {Reason}")]
    private static partial void LogClientFault(ILogger logger, string path, int status, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Exception} while answering {Path}")]
    private static partial void LogFailure(ILogger logger, string exception, string path, Exception e);
}
