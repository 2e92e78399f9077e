using System.Buffers;
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace GameServer.Envelope;

/// <summary>
/// Unwraps the envelope of every envelope call before its handler runs, answers refusals and failures itself, and
/// logs one line per request: path, method, answer code, milliseconds. Nothing of a request's content is logged.
/// </summary>
internal sealed partial class EnvelopeMiddleware(
    RequestDelegate next, EnvelopeKeys keys, IOptions<GameServerOptions> options, ILoggerFactory loggers)
{
    private readonly ILogger _requests = loggers.CreateLogger("GameServer.Requests");
    private readonly int _maxBodyBytes = options.Value.MaxBodyBytes;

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
            LogRequest(_requests, context.Request.Path, context.Request.Method, trace.Code, context.Response.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private async Task HandleCallAsync(HttpContext context)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(_maxBodyBytes + 1);
        try
        {
            var length = await ReadBodyAsync(context, buffer);
            if (length < 0)
            {
                await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status413PayloadTooLarge, Refusals.TooLarge);
                return;
            }
            // A text that does not open gets the very answer of a key that does not unwrap: nothing tells how it failed.
            if (!EnvelopeReader.TryUnwrap(buffer.AsSpan(0, length), keys, out var call)
                || !EnvelopeReader.TryOpen(call, out var members))
            {
                await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status400BadRequest, Refusals.BadEnvelope);
                return;
            }
            context.Features.Set(new EnvelopeFeature(call.Pair, members));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        try
        {
            await next(context);
        }
        catch (InvalidMemberException) when (!context.Response.HasStarted)
        {
            await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status200OK, Refusals.BadMembers);
        }
    }

    /// <summary>Reads the body into <paramref name="buffer"/>; -1 when it is larger than the cap.</summary>
    private async Task<int> ReadBodyAsync(HttpContext context, byte[] buffer)
    {
        if (context.Request.ContentLength > _maxBodyBytes)
        {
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
                    return -1;
                }
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return -1;
        }
        return total;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Path} {Method} code={Code} status={Status} {Milliseconds:0.0} ms")]
    private static partial void LogRequest(ILogger logger, string path, string method, int code, int status, double milliseconds);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Exception} while answering {Path}")]
    private static partial void LogFailure(ILogger logger, string exception, string path, Exception e);
}
