/*
 * Answers the JSON requests about one board: its settings, a posted run, a level's list of records
 * and one name's record. Handlers first turn the board code into a board, with 404 when there is
 * none, then check the input and write one JSON answer through the shared helpers at the end of
 * the class. A posted run passes cheap checks first, is then played through the bounded play
 * queue, and only a completed play binds the name and reaches the store. The list of records is
 * answered from a per-board cache, which a post drops after its write, so a new way of changing
 * runs has to do the same. A single record is read from the store directly.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Primitives;

namespace Tallwind.Leaderboard;

/// <summary>
/// The board's API of verified runs under "/v1/": JSON in, JSON out. A posted run is played by the
/// service on the game's own simulation and stored with what that play found.
/// </summary>
internal sealed class RunEndpoints(
    BoardCache boards, IRunStore runs, IRunVerifier verifier, INameBinding names, IVerifiedClears clears, RunQuotas quotas, PlayQueue plays,
    ClientAddress clients, TimeProvider clock, RecordsCache records, ICommunityStore? community = null)
{
    /// <summary>The largest body a post may have: the most inputs a board takes, each written out long.</summary>
    public const int MostBodyBytes = 1 << 20;

    /// <summary>
    /// Used when a request gives no take. A take over MostTake is refused with 400 and not cut down
    /// to it; a take of 0 is accepted.
    /// </summary>
    public const int DefaultTake = 100;
    public const int MostTake = 1000;

    private const string JsonType = "application/json; charset=utf-8";

    // Names and reasons as they stand (the body is UTF-8 and never HTML); what JSON needs is still escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The parameter names in these templates must match those of the handlers, as code, level and
    /// name are bound from the route by name. The handlers return no result object: they write
    /// status and body to the context themselves.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        var v1 = routes.MapGroup("/v1/boards/{code}");
        v1.MapGet("", BoardAsync);
        v1.MapPost("/runs", PostRunAsync);
        v1.MapGet("/levels/{level}/records", RecordsAsync);
        v1.MapGet("/levels/{level}/records/{name}", RecordAsync);
    }

    private async Task BoardAsync(string code, HttpContext context)
    {
        if (await boards.ReadableBoardAsync(code, context.RequestAborted) is not { } board)
        {
            await WriteAsync(context, StatusCodes.Status404NotFound, json => json.WriteString("reason", "unknown board"));
            return;
        }
        var bounds = verifier.Bounds;
        // The limit is null exactly while the board's "verified levels" is off, whoever's name is asked.
        var verifiedLevels = await boards.Store.LevelLimitAsync(board, "", context.RequestAborted) is not null;
        // The limits are the verifier's own bounds, the same ones RunSubmission.TryRead is given
        // for a posted run, so what is published here and what is enforced there stay in step.
        await WriteAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteNumber("simulationVersion", verifier.SimulationVersion);
            json.WriteStartObject("limits");
            json.WriteNumber("maxInputs", bounds.MaxInputs);
            json.WriteNumber("maxFrames", bounds.MaxFrames);
            json.WriteNumber("framesAfterLastInput", bounds.FramesAfterLastInput);
            json.WriteEndObject();
            json.WriteBoolean("verifiedLevels", verifiedLevels);
        });
    }

    /// <summary>
    /// The order of the steps matters: reading and version checks come before the quota is counted,
    /// the quota before store lookups of level, name and inputs, and all of these before the play.
    /// A run refused for its level or name has therefore already been counted against its player
    /// and address.
    /// </summary>
    private async Task PostRunAsync(string code, HttpContext context)
    {
        // Stops the lookups, the wait for a turn and the play when the client goes away. From the
        // name claim on, store calls take CancellationToken.None instead, so a disconnect does not
        // cut the recording short halfway.
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await WriteAsync(context, StatusCodes.Status404NotFound, json => json.WriteString("reason", "unknown board"));
            return;
        }

        var body = await ReadBodyAsync(context);
        if (body is null)
        {
            await RefuseAsync(context, $"The body is longer than {MostBodyBytes} bytes.");
            return;
        }
        if (!RunSubmission.TryRead(body, verifier.Bounds, out var run, out var problem))
        {
            await RefuseAsync(context, problem);
            return;
        }
        // A run is only played on the simulation version it was made for, since another version
        // may play the same inputs differently. The answer carries the service's version, so the
        // client can tell which one is needed.
        if (run.SimulationVersion != verifier.SimulationVersion)
        {
            await WriteAsync(context, StatusCodes.Status409Conflict, json =>
            {
                json.WriteString("reason", "version");
                json.WriteNumber("simulationVersion", verifier.SimulationVersion);
            });
            return;
        }
        // A value is the time to wait, null means the run may go on. It is counted per proof and
        // per client address, and a resent run that is already stored counts too.
        if (await quotas.CountAsync(run.Proof, clients.Of(context), ct) is { } wait)
        {
            await TooManyAsync(context, wait, "This player or address has posted its runs for now.");
            return;
        }
        // Shipped levels are looked up first; the board's community levels are asked only when the
        // identity is not a shipped one and a community store is configured.
        var levelText = verifier.LevelText(run.Level) ?? (community is null ? null : await community.LevelTextAsync(board, run.Level, ct));
        if (levelText is null)
        {
            await RefuseAsync(context, "The board knows no level of that identity.");
            return;
        }
        // Only an early look that saves a play for a name already held by another proof. It binds
        // nothing, so the claim after the play has to check again: someone else may take the name
        // in the meantime.
        if (await names.CheckAsync(board, run.Name, run.Proof, ct) == NameClaim.Taken)
        {
            await NameTakenAsync(context);
            return;
        }

        // Inputs stored already need no play: they are this player's, answered as stored, or another's.
        if (await runs.FindRunAsync(board, run.Level, run.RunDigest, ct) is { } earlier)
        {
            await AnswerStoredAsync(context, board, run, earlier);
            return;
        }

        // Null means the queue was full and nothing was played. A run that cannot be read or
        // played comes back as a PlayedRun with Completed false, which is refused below with its
        // reason and the frames it reached.
        var played = await plays.TryPlayAsync(() => verifier.Play(levelText, run.RunJson, ct), ct);
        if (played is null)
        {
            await TooManyAsync(context, TimeSpan.FromSeconds(1), "Every play is taken; try again in a moment.");
            return;
        }
        if (!played.Completed)
        {
            await RefuseAsync(context, played.Reason, played.Frames);
            return;
        }

        // The first verified run under a free name binds it, before the run is stored under it.
        if (await names.ClaimAsync(board, run.Name, run.Proof, CancellationToken.None) == NameClaim.Taken)
        {
            await NameTakenAsync(context);
            return;
        }

        // Stored whether or not the client waits for the answer: a client that sends it again is answered from the store.
        (StoredRun Stored, bool Added) result;
        try
        {
            result = await runs.AddRunAsync(new NewRun(board, run.Level, run.RunDigest, run.Name, run.Proof, verifier.SimulationVersion,
                played, run.RunJson, run.GameVersion, clock.GetUtcNow().UtcDateTime), CancellationToken.None);
        }
        finally
        {
            // In a finally because a write that throws may still have reached the store. It has to
            // come before any answer, so that a client told of its run does not then read a list
            // kept from before it.
            records.Changed(board);
        }
        // Two posts of the same inputs can both miss the lookup above and both be played. The
        // store keeps one, and the other post is answered here from the stored run, just as a
        // later repeat would be.
        if (!result.Added)
        {
            await AnswerStoredAsync(context, board, run, result.Stored);
            return;
        }
        await CountClearAsync(board, run.Level, run.Name);
        // ShippedLevelNumber is 0 for a level that is not shipped, so a clear is counted either by
        // CountClearAsync above or by the community store, not by both.
        if (community is not null && verifier.ShippedLevelNumber(run.Level) == 0)
        {
            await community.CountClearAsync(board, run.Level, run.Name, result.Stored.Frames, result.Stored.Clean, CancellationToken.None);
        }
        await AcceptAsync(context, board, run.Level, run.Name, result.Stored.Frames);
    }

    /// <summary>The identity a records request names: the identity itself, or a community level's code; null for neither.</summary>
    private async Task<string?> IdentityOfAsync(long board, string level, CancellationToken ct)
    {
        // An identity is returned as it is, without asking whether the board has such a level;
        // only a community code needs a lookup.
        if (RunSubmission.IsIdentity(level))
        {
            return level;
        }
        return community is not null && LevelCodes.Normalize(level) is { } code && await community.FindLevelAsync(board, code, ct) is { } found
            ? found.Identity
            : null;
    }

    /// <summary>
    /// Counts the name's verified clear of a shipped level. Most are of a level the name cleared before: a
    /// read sees that, without a write in the store's one queue.
    /// </summary>
    private async Task CountClearAsync(long board, string level, string name)
    {
        // With a highest cleared level of 5, a clear of level 3 ends after the read, while one of
        // level 6 is written. A level that is not shipped has number 0 and does not even cause the
        // read.
        var shipped = verifier.ShippedLevelNumber(level);
        if (shipped > 0 && await clears.HighestClearedLevelAsync(board, name, CancellationToken.None) < shipped)
        {
            await clears.RecordClearAsync(board, name, shipped, CancellationToken.None);
        }
    }

    private async Task AnswerStoredAsync(HttpContext context, long board, RunSubmission run, StoredRun stored)
    {
        // The proof decides whose run it is, not the name: the same proof under a different name
        // is still answered as the owner, and from here on with the stored name.
        if (!ProofHash.Same(stored.ProofHash, run.Proof))
        {
            await RefuseAsync(context, "These inputs are recorded already, under another player.");
            return;
        }
        // The instance that stored it may have stopped before it counted the clear.
        await CountClearAsync(board, run.Level, stored.Name);
        await AcceptAsync(context, board, run.Level, stored.Name, stored.Frames);
    }

    /// <summary>
    /// Reports this run's frames beside the name's best and rank on the current version. The best
    /// comes from the ranked list, else from the assisted one, else it is this run: a clean run of
    /// 950 frames by a name with a ranked best of 900 gives frames 950, best 900. The last case
    /// arises when a stored run belongs to an older version and the name has none on the current
    /// one. Rank is null without a ranked run.
    /// </summary>
    private async Task AcceptAsync(HttpContext context, long board, string level, string name, int frames)
    {
        var current = verifier.SimulationVersion;
        var ranked = await runs.ReadRecordAsync(board, level, new RecordList(false, current), name, CancellationToken.None);
        var best = ranked?.Run.Frames ?? (await runs.ReadRecordAsync(board, level, new RecordList(true, current), name, CancellationToken.None))?.Run.Frames ?? frames;
        await WriteAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteBoolean("accepted", true);
            json.WriteNumber("frames", frames);
            json.WriteNumber("best", best);
            if (ranked is null)
            {
                json.WriteNull("rank");
            }
            else
            {
                json.WriteNumber("rank", ranked.Rank);
            }
        });
    }

    private async Task RecordsAsync(string code, string level, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await WriteAsync(context, StatusCodes.Status404NotFound, json => json.WriteString("reason", "unknown board"));
            return;
        }
        var query = context.Request.Query;
        if (await IdentityOfAsync(board, level, ct) is { } identity)
        {
            // From here on the identity stands in for a community code, so both spellings of a
            // level share one cache key and one store query.
            level = identity;
        }
        else
        {
            await WriteAsync(context, StatusCodes.Status400BadRequest, json => json.WriteString("reason", "A level is named by its identity: sha256: and 64 lowercase hex digits."));
            return;
        }
        if (!TryCount(query["skip"], 0, int.MaxValue, out var skip) || !TryCount(query["take"], DefaultTake, MostTake, out var take)
            || !TryList(query, out var list))
        {
            await WriteAsync(context, StatusCodes.Status400BadRequest, json => json.WriteString("reason",
                $"skip is a whole number from 0, take one from 0 to {MostTake}, kind is ranked or assisted, version a simulation version."));
            return;
        }

        // Holds whatever changes the answer except the board, which the cache separates itself. A
        // new query parameter that affects the list must be added here, or requests that differ in
        // it would get each other's answers.
        var key = string.Create(CultureInfo.InvariantCulture, $"{level}/{list.Assisted}/{list.SimulationVersion}/{skip}/{take}");
        // Runs only when the cache has no current answer for the key. It produces the finished
        // UTF-8 body, so a hit is sent without reading runs or writing JSON again.
        var text = await records.AnswerAsync(board, key, async () =>
        {
            var found = await runs.ReadRecordsAsync(board, level, list, skip, take, ct);
            return Json(json =>
            {
                json.WriteStartArray();
                foreach (var record in found)
                {
                    WriteRecord(json, record);
                }
                json.WriteEndArray();
            });
        }, ct);
        await SendAsync(context, StatusCodes.Status200OK, text);
    }

    private async Task RecordAsync(string code, string level, string name, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await WriteAsync(context, StatusCodes.Status404NotFound, json => json.WriteString("reason", "unknown board"));
            return;
        }
        // When the level is neither an identity nor a known code, the text stays as it was and
        // fails the identity check below, which answers 400.
        level = await IdentityOfAsync(board, level, ct) ?? level;
        if (!RunSubmission.IsIdentity(level) || !TryList(context.Request.Query, out var list))
        {
            await WriteAsync(context, StatusCodes.Status400BadRequest, json => json.WriteString("reason", "A level is named by its identity; kind is ranked or assisted, version a simulation version."));
            return;
        }
        // The routed value has its escapes undone but for "%2F", which stands for a '/' in a name.
        name = name.Replace("%2F", "/", StringComparison.OrdinalIgnoreCase);
        // An empty "kind=" counts as not given. An explicit kind=ranked gets 404 for a name with
        // only assisted clears, where a request without kind falls back to the assisted list.
        var kindGiven = !StringValues.IsNullOrEmpty(context.Request.Query["kind"]);
        var record = await runs.ReadRecordAsync(board, level, list, name, ct);
        if (record is null && !kindGiven)
        {
            // A name without a ranked run may still hold a verified clear with help.
            record = await runs.ReadRecordAsync(board, level, list with { Assisted = true }, name, ct);
        }
        if (record is null)
        {
            await WriteAsync(context, StatusCodes.Status404NotFound, json => json.WriteString("reason", "no record"));
            return;
        }
        await WriteAsync(context, StatusCodes.Status200OK, json => WriteRecordFields(json, record));
    }

    /// <summary>
    /// Without parameters this is the ranked list of the current version. Kinds are compared
    /// case-sensitively, so "Ranked" is refused, and older versions can be asked for by number.
    /// </summary>
    private bool TryList(IQueryCollection query, out RecordList list)
    {
        list = new RecordList(false, verifier.SimulationVersion);
        var kind = query["kind"].ToString();
        if (kind is not ("" or "ranked" or "assisted"))
        {
            return false;
        }
        if (!TryCount(query["version"], verifier.SimulationVersion, int.MaxValue, out var version))
        {
            return false;
        }
        list = new RecordList(kind == "assisted", version);
        return true;
    }

    private static void WriteRecord(Utf8JsonWriter json, RunRecord record)
    {
        json.WriteStartObject();
        WriteRecordFields(json, record);
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes the properties without braces, because WriteAsync already opens an object for a
    /// single record; WriteRecord adds the braces for array elements.
    /// </summary>
    private static void WriteRecordFields(Utf8JsonWriter json, RunRecord record)
    {
        var run = record.Run;
        json.WriteNumber("rank", record.Rank);
        json.WriteString("name", run.Name);
        json.WriteNumber("frames", run.Frames);
        json.WriteNumber("livesLost", run.LivesLost);
        json.WriteStartArray("powerUps");
        foreach (var powerUp in run.PowerUps)
        {
            json.WriteStringValue(powerUp);
        }
        json.WriteEndArray();
        json.WriteBoolean("revived", run.Revived);
        json.WriteNumber("simulationVersion", run.SimulationVersion);
        // The Z is literal text and converts nothing, so Recorded must already be in UTC, as
        // PostRunAsync passes it. The fraction always has six digits.
        json.WriteString("at", run.Recorded.ToString("yyyy-MM-ddTHH:mm:ss.ffffffZ", CultureInfo.InvariantCulture));
        if (record.RunJson is not null)
        {
            json.WritePropertyName("run");
            // Copied into the answer unchecked, so the stored text must be exactly one complete
            // JSON value; anything else would break the whole body.
            json.WriteRawValue(record.RunJson, skipInputValidation: true);
        }
    }

    /// <summary>
    /// Reads a whole number from 0 to most; a missing or empty value gives the fallback, which is
    /// not held against most. NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail, as
    /// do a number too large for int and a repeated parameter, whose values are joined by a comma.
    /// With most 1000, "1000" passes and "1001" fails.
    /// </summary>
    internal static bool TryCount(StringValues text, int fallback, int most, out int count)
    {
        count = fallback;
        if (StringValues.IsNullOrEmpty(text))
        {
            return true;
        }
        return int.TryParse(text.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out count) && count <= most;
    }

    /// <summary>The body, or null when it is longer than a post may be.</summary>
    internal static async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        // Refuses a declared length before reading anything. Without a Content-Length the
        // comparison with null is false, and the loop below does the counting.
        if (context.Request.ContentLength > MostBodyBytes)
        {
            return null;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            // Checked before the chunk is kept, so the buffer does not grow past the limit. A body
            // of exactly MostBodyBytes is accepted.
            if (buffer.Length + read > MostBodyBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static Task NameTakenAsync(HttpContext context) =>
        WriteAsync(context, StatusCodes.Status409Conflict, json => json.WriteString("reason", "name taken"));

    /// <summary>
    /// Answers 422 for a run that was read but not accepted; frames is written only when a play got
    /// far enough to report it.
    /// </summary>
    private static Task RefuseAsync(HttpContext context, string reason, int? frames = null) =>
        WriteAsync(context, StatusCodes.Status422UnprocessableEntity, json =>
        {
            json.WriteBoolean("accepted", false);
            json.WriteString("reason", reason);
            if (frames is { } played)
            {
                json.WriteNumber("frames", played);
            }
        });

    internal static Task TooManyAsync(HttpContext context, TimeSpan wait, string reason)
    {
        // Rounded up so that a client does not return too early, and at least 1: 0.2 seconds
        // becomes 1 and 2.1 becomes 3.
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        // Set before the body is written, because headers can no longer change once the response
        // has started.
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return WriteAsync(context, StatusCodes.Status429TooManyRequests, json =>
        {
            json.WriteString("reason", reason);
            json.WriteNumber("retryAfter", seconds);
        });
    }

    /// <summary>
    /// The callback writes properties only, as the enclosing object is opened and closed here. An
    /// answer that is an array goes through Json and SendAsync instead.
    /// </summary>
    internal static Task WriteAsync(HttpContext context, int status, Action<Utf8JsonWriter> write) =>
        SendAsync(context, status, Json(json =>
        {
            json.WriteStartObject();
            write(json);
            json.WriteEndObject();
        }));

    internal static byte[] Json(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        // The writer holds back output until it is flushed, which its disposal does, so the buffer
        // may be read only after this block ends.
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            write(json);
        }
        return buffer.WrittenSpan.ToArray();
    }

    internal static Task SendAsync(HttpContext context, int status, byte[] text)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = JsonType;
        // The body is complete before anything is sent, so its exact length is known, and an
        // exception while building the JSON leaves the response unstarted.
        response.ContentLength = text.Length;
        return response.Body.WriteAsync(text, context.RequestAborted).AsTask();
    }
}
