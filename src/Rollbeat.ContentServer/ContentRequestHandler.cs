/*
 * Turns each HTTP request into one response and one log line. HandleAsync counts the request, lets
 * ServeAsync answer it and logs the result; ServeAsync checks method and path, takes the path's
 * fault and picks a body, which SendAsync sends through CopyAsync after weighing conditions and
 * ranges. One Outcome per request travels along and gathers what the log line reports, so the
 * handler keeps no request state of its own. Stalled and copying responses watch the `stopping`
 * token, which has to be cancelled for a shutdown to get past them.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Rollbeat.ContentServer;

/// <summary>Answers every request: a file below the root, or the fault set for its path.</summary>
internal sealed class ContentRequestHandler(
    string root,
    ContentFaults faults,
    RequestCounter counter,
    Action<string>? log,
    CancellationToken stopping)
{
    private const int BufferSize = 64 * 1024;

    public async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.HasValue ? context.Request.Path.Value! : "/";
        // Counted before any check, so requests with a wrong method or path count too. The key
        // drops one leading "/", which makes "/song_4" and "song_4" the same entry.
        counter.Count(ContentFaults.Key(path));
        var outcome = new Outcome(Stopwatch.StartNew());
        try
        {
            await ServeAsync(context, path, outcome);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            // The client went away, or the file went away under us: nothing sensible is left to send.
            outcome.Note = e.GetType().Name;
            // Once the headers are out the status can no longer change, and only a broken
            // connection can tell the client that the body is incomplete.
            if (!context.Response.HasStarted)
            {
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            }
            else
            {
                EndConnection(context, outcome);
            }
        }
        finally
        {
            // Runs for exceptions not caught above as well, and does nothing when EndConnection
            // has already logged the request.
            WriteLogLine(context, outcome);
        }
    }

    /// <summary>Ends the connection without a complete response, once the request's line is in the log.</summary>
    private void EndConnection(HttpContext context, Outcome outcome)
    {
        // Whoever sees the connection end may look for the line at once.
        WriteLogLine(context, outcome);
        context.Abort();
    }

    private void WriteLogLine(HttpContext context, Outcome outcome)
    {
        if (outcome.Logged)
        {
            return;
        }
        outcome.Logged = true;
        var request = context.Request;
        // A refused request never gets a response, so its StatusCode would show an untouched
        // default; the word is logged instead.
        var status = outcome.Refused ? "refused" : context.Response.StatusCode.ToString(CultureInfo.InvariantCulture);
        var line = $"{request.Method} {request.Path.ToUriComponent()}{request.QueryString.ToUriComponent()} {status} {outcome.Bytes} B {outcome.Watch.ElapsedMilliseconds} ms";
        if (outcome.Fault is { } fault)
        {
            line += $" fault={fault}";
        }
        if (outcome.Note is { } note)
        {
            line += $" ({note})";
        }
        log?.Invoke(line);
    }

    private async Task ServeAsync(HttpContext context, string path, Outcome outcome)
    {
        var request = context.Request;
        var response = context.Response;
        var isHead = HttpMethods.IsHead(request.Method);
        // Stands before the fault is taken, so a POST does not use up one of a fault's times.
        if (!isHead && !HttpMethods.IsGet(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            response.ContentLength = 0;
            return;
        }

        // The target as it stood in the request line, before the server decoded it, is checked
        // together with the decoded path.
        var rawTarget = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? path;
        switch (RequestPath.Check(rawTarget, path, out var relative))
        {
            case RequestPath.Verdict.Refused:
                Empty(response, StatusCodes.Status400BadRequest);
                return;
            case RequestPath.Verdict.NotServed:
                Empty(response, StatusCodes.Status404NotFound);
                return;
        }

        // Every call spends one of the fault's times, so this runs once per request and only after
        // method and path have passed. With times set to 1, the first GET or HEAD gets the fault
        // and the next is answered normally.
        var fault = faults.Take(path);
        outcome.Fault = fault;
        // These kinds need no body. OtherBytes and Huge replace the body below; Stall, CutShort
        // and Trickle change how SendAsync sends it.
        switch (fault?.Kind)
        {
            case FaultKind.Refuse:
                outcome.Refused = true;
                EndConnection(context, outcome);
                return;
            case FaultKind.NotFound:
                Empty(response, StatusCodes.Status404NotFound);
                return;
            case FaultKind.ServerError:
                Empty(response, StatusCodes.Status500InternalServerError);
                return;
        }

        ResponseBody? body;
        if (fault?.Kind == FaultKind.OtherBytes)
        {
            body = ResponseBody.FromFault(fault);
        }
        else if (fault?.Kind == FaultKind.Huge)
        {
            body = ResponseBody.Generated(fault);
        }
        else
        {
            // A missing file gives 404 even when Stall, CutShort or Trickle is set, and that use
            // of the fault is spent. OtherBytes and Huge never get here, so they answer for paths
            // without a file.
            var file = RequestPath.Resolve(root, relative);
            body = file is null ? null : ResponseBody.OpenFile(file);
        }
        if (body is null)
        {
            Empty(response, StatusCodes.Status404NotFound);
            return;
        }

        await using (body)
        {
            await SendAsync(context, relative, body, fault, isHead, outcome);
        }
    }

    private async Task SendAsync(HttpContext context, string relative, ResponseBody body, Fault? fault, bool isHead, Outcome outcome)
    {
        var request = context.Request;
        var response = context.Response;
        var headers = response.GetTypedHeaders();
        response.ContentType = ContentTypes.For(relative);
        response.Headers.AcceptRanges = "bytes";
        response.Headers.ETag = body.ETag;
        headers.LastModified = body.LastModified;
        response.Headers.XContentTypeOptions = "nosniff";

        // A broken body is sent whatever the request's conditions, so the fault always shows.
        var breaksBody = fault?.Kind is FaultKind.Stall or FaultKind.CutShort;
        var length = body.Length;
        if (!breaksBody && IsNotModified(request, body))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }

        long offset = 0;
        var count = length;
        if (RangeApplies(request, body))
        {
            // With length 1000, "bytes=200-299" gives offset 200 and count 100. Whole has no case
            // and keeps the full body, as does an unsatisfiable range when the fault breaks the
            // body.
            switch (ByteRange.Parse(request.Headers.Range, length, out var range))
            {
                case ByteRange.Outcome.Part:
                    response.StatusCode = StatusCodes.Status206PartialContent;
                    response.Headers.ContentRange = $"bytes {range.Start}-{range.End}/{length}";
                    offset = range.Start;
                    count = range.Length;
                    break;
                case ByteRange.Outcome.Unsatisfiable when !breaksBody:
                    response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                    response.Headers.ContentRange = $"bytes */{length}";
                    response.ContentLength = 0;
                    return;
            }
        }
        // Set for HEAD too, which announces the length but sends no bytes.
        response.ContentLength = count;

        if (!breaksBody)
        {
            if (!isHead)
            {
                await CopyAsync(body.Stream, offset, count, context, outcome, fault?.Kind == FaultKind.Trickle ? fault.BytesPerSecond : 0);
            }
            return;
        }

        // At least one byte short of what was announced, or the client would see a whole body.
        var sent = isHead ? 0 : Math.Min(fault!.BytesBeforeFailing ?? count / 2, Math.Max(count - 1, 0));
        // For a count of 1000, `sent` is 500 by default and 999 if BytesBeforeFailing is 5000; a
        // count of 1 gives 0.
        await CopyAsync(body.Stream, offset, sent, context, outcome);
        // Tests the bytes really written: when none were, as for HEAD, the connection has to be
        // ended explicitly below.
        if (fault!.Kind == FaultKind.CutShort && outcome.Bytes > 0)
        {
            // Kestrel closes the connection itself when fewer bytes than announced were written,
            // after sending those it has: a clean close in the middle of the body.
            return;
        }
        // Gets the headers to the client even if no body byte was written, so it sees a response
        // that began and then failed.
        await response.StartAsync(context.RequestAborted);
        await response.Body.FlushAsync(context.RequestAborted);
        if (fault.Kind == FaultKind.Stall)
        {
            // Without `stopping` in the link, the endless delay would hold on until the client
            // left, even during a shutdown.
            using var release = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
            try
            {
                await Task.Delay(Timeout.Infinite, release.Token);
            }
            catch (OperationCanceledException)
            {
                // The client gave up or the server stops: end the stalled response by closing it.
            }
        }
        EndConnection(context, outcome);
    }

    /// <summary>
    /// If-None-Match decides alone when present, so a tag that does not match means a full answer
    /// whatever If-Modified-Since says. The weak comparison lets W/"a" match "a".
    /// </summary>
    private static bool IsNotModified(HttpRequest request, ResponseBody body)
    {
        var headers = request.GetTypedHeaders();
        var tag = new EntityTagHeaderValue(body.ETag);
        if (headers.IfNoneMatch is { Count: > 0 } noneMatch)
        {
            return noneMatch.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(tag, useStrongComparison: false));
        }
        return headers.IfModifiedSince is { } since && body.LastModified <= since;
    }

    /// <summary>If-Range asks for the whole body unless the client's copy is the current one.</summary>
    private static bool RangeApplies(HttpRequest request, ResponseBody body)
    {
        if (!request.Headers.ContainsKey(HeaderNames.IfRange))
        {
            return true;
        }
        var ifRange = request.GetTypedHeaders().IfRange;
        if (ifRange?.EntityTag is { } etag)
        {
            // Strong comparison, because the client will join these bytes to the ones it holds; a
            // weak tag never matches and brings the whole body.
            return etag.Compare(new EntityTagHeaderValue(body.ETag), useStrongComparison: true);
        }
        // The date must be equal, not merely later. An If-Range that yields neither tag nor date
        // ends up false, hence the whole body.
        return ifRange?.LastModified is { } date && date == body.LastModified;
    }

    /// <summary>Sends part of a body; with <paramref name="bytesPerSecond"/> above 0, in small timed pieces.</summary>
    private async Task CopyAsync(Stream source, long offset, long count, HttpContext context, Outcome outcome, long bytesPerSecond = 0)
    {
        if (count <= 0)
        {
            return;
        }
        source.Seek(offset, SeekOrigin.Begin);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        using var end = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            var left = count;
            // About a twentieth of a second's worth: 10000 bytes per second gives pieces of 500,
            // and rates below 20 give single bytes. Rent may hand out more than BufferSize, so the
            // limit is the buffer's real length.
            var piece = bytesPerSecond > 0 ? (int)Math.Clamp(bytesPerSecond / 20, 1, buffer.Length) : buffer.Length;
            var started = Stopwatch.StartNew();
            while (left > 0)
            {
                var read = await source.ReadAsync(buffer.AsMemory(0, (int)Math.Min(piece, left)), end.Token);
                // The source ended before `count` bytes were read; stopping here avoids looping
                // forever.
                if (read == 0)
                {
                    break;
                }
                if (bytesPerSecond > 0)
                {
                    // Paced against the start, so the rate holds however long each write takes.
                    var due = TimeSpan.FromSeconds((double)outcome.Bytes / bytesPerSecond) - started.Elapsed;
                    // At 10000 bytes per second, the piece after the first 500 bytes is due at 50
                    // ms; if 60 ms have passed it goes at once. This relies on Bytes being 0 when
                    // the copy starts.
                    if (due > TimeSpan.Zero)
                    {
                        await Task.Delay(due, end.Token);
                    }
                }
                await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), end.Token);
                if (bytesPerSecond > 0)
                {
                    await context.Response.Body.FlushAsync(end.Token);
                }
                // Added only after the write has completed, so a failed piece is missing from the
                // log and from SendAsync's CutShort test.
                outcome.Bytes += read;
                left -= read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void Empty(HttpResponse response, int status)
    {
        response.StatusCode = status;
        response.ContentLength = 0;
    }

    private sealed class Outcome(Stopwatch watch)
    {
        public Stopwatch Watch { get; } = watch;

        public bool Logged { get; set; }

        public long Bytes { get; set; }

        /// <summary>
        /// Stays null for requests turned away before a fault was taken.
        /// </summary>
        public Fault? Fault { get; set; }

        public bool Refused { get; set; }

        public string? Note { get; set; }
    }
}
