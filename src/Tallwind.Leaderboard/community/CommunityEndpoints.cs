/*
 * Answers the HTTP requests about a board's community levels, from publishing to the daily level.
 * Each handler first resolves the board code, then checks the request and answers its own refusal,
 * so nothing is stored for a request that fails a check. Publishing runs from the body through
 * title, proof, quota and name checks to a replay of the creator's run, and only then stores the
 * level and counts its clear. Unlisting, rating, reporting and play counting share one helper that
 * finds the level and hashes the caller's proof. Lookups stop when the client leaves, while the
 * writes to the community store are passed a token that is never cancelled.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tallwind.Leaderboard;

/// <summary>
/// Community levels under "/v1/boards/{code}/levels": a level is published with its creator's clearing run,
/// which the service plays before it keeps the level; listed, searched, rated, reported and counted; and the
/// daily level of each day.
/// </summary>
internal sealed class CommunityEndpoints(
    BoardCache boards, ICommunityStore community, IRunStore runs, IRunVerifier verifier, INameBinding names, RunQuotas publishes,
    PlayQueue plays, ClientAddress clients, TimeProvider clock, RecordsCache records, DailyLevels dailies)
{
    /// <summary>What a published level may hold, far below what the game reads from its own files.</summary>
    public static readonly LevelLimits Limits = new(256 * 1024, 2000);

    public const int DefaultTake = 24;
    public const int MostTake = 100;
    /// <summary>
    /// A larger skip is answered with 400. The "after" value written on each tile gives a place to
    /// continue from that does not depend on skip.
    /// </summary>
    public const int MostSkip = 10_000;
    public const int MostWords = 8;
    public const int MostReasonLength = 500;

    /// <summary>
    /// Placeholders bind to handler parameters by name, so renaming {code}, {level} or {day} here
    /// means renaming the parameter in the handlers as well.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        var v1 = routes.MapGroup("/v1/boards/{code}");
        v1.MapPost("/levels", PublishAsync);
        v1.MapGet("/levels", ListAsync);
        v1.MapGet("/levels/{level}", LevelAsync);
        v1.MapGet("/levels/{level}/about", AboutAsync);
        v1.MapDelete("/levels/{level}", UnlistAsync);
        v1.MapPost("/levels/{level}/likes", LikeAsync);
        v1.MapPost("/levels/{level}/reports", ReportAsync);
        v1.MapPost("/levels/{level}/plays", PlayAsync);
        v1.MapGet("/daily/{day}", DailyAsync);
    }

    /// <summary>The key a level is stored under: its identity, or its code as the board keeps codes; null for neither.</summary>
    public static string? LevelKey(string level) => RunSubmission.IsIdentity(level) ? level : LevelCodes.Normalize(level);

    /// <summary>
    /// Turns the body into a JSON document and hands its root on. A null body means it exceeded the
    /// size limit, which is answered apart from text that does not parse.
    /// </summary>
    private async Task PublishAsync(string code, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await NotFoundAsync(context, "unknown board");
            return;
        }
        var body = await RunEndpoints.ReadBodyAsync(context);
        if (body is null)
        {
            await RefuseAsync(context, $"The body is longer than {RunEndpoints.MostBodyBytes} bytes.");
            return;
        }
        JsonDocument document;
        try
        {
            // Nesting deeper than 16 makes the parser throw JsonException, so such a body gets the
            // same answer as one that is not JSON.
            document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            await RefuseAsync(context, "The body is not JSON.");
            return;
        }
        // The root element reads from the document's memory, so the document must stay undisposed
        // until the awaited publishing has ended.
        using (document)
        {
            await PublishBodyAsync(context, board, document.RootElement, ct);
        }
    }

    /// <summary>
    /// The order of the checks matters: those on the body's own fields come first, then the store
    /// lookups and the quota, then the replay, and the writes last. A new check belongs before the
    /// name is claimed, since a refusal after that would leave the name bound without a level.
    /// </summary>
    private async Task PublishBodyAsync(HttpContext context, long board, JsonElement root, CancellationToken ct)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("level", out var levelElement)
            || levelElement.ValueKind is not (JsonValueKind.Object or JsonValueKind.String))
        {
            await RefuseAsync(context, "\"level\" must be the level file's JSON.");
            return;
        }
        // The level may be nested JSON or a string holding JSON. A string is unescaped and an
        // object is taken as its raw text, so both reach the reader as the same kind of text.
        var levelText = levelElement.ValueKind == JsonValueKind.String ? levelElement.GetString()! : levelElement.GetRawText();
        var reading = LevelReader.Read(levelText, Limits);
        if (reading.Refusal is { } refusal)
        {
            await RefuseAsync(context, refusal);
            return;
        }
        if (reading.Level is not { } level)
        {
            await RefuseAsync(context, "The level is empty.");
            return;
        }
        // A missing or non-string title is read as an empty one, which leaves the title reader to
        // decide and to word the refusal.
        var title = LevelTitle.Read(Text(root, "title") ?? "", out var titleProblem);
        if (title is null)
        {
            await RefuseAsync(context, titleProblem);
            return;
        }
        if (Text(root, "name") is not { } name)
        {
            await RefuseAsync(context, "\"name\" must be a string.");
            return;
        }
        if (NameKey.Problem(name) is { } nameProblem)
        {
            await RefuseAsync(context, nameProblem);
            return;
        }
        if (Text(root, "proof") is not { } proof || !ProofHash.IsProofShape(proof))
        {
            await RefuseAsync(context, "\"proof\" must be 64 lowercase hex digits.");
            return;
        }
        if (!root.TryGetProperty("simulationVersion", out var versionElement) || !versionElement.TryGetInt32(out var version))
        {
            await RefuseAsync(context, "\"simulationVersion\" must be a whole number.");
            return;
        }
        // The run is replayed by this verifier, so it has to come from the same simulation
        // version. The reason is the bare word "version", unlike the sentences around it, so
        // changing it changes what clients receive.
        if (version != verifier.SimulationVersion)
        {
            await RefuseAsync(context, "version");
            return;
        }
        // From here on only the hash is used: for the ban, ownership, quota and name checks, and
        // for what is stored. The proof itself is not passed to any store.
        var proofHash = ProofHash.Of(proof);
        if (await community.IsBannedAsync(board, proofHash, ct))
        {
            await RefuseAsync(context, "This publisher may not publish on this board.");
            return;
        }
        // Stays null for a first publication. An absent, non-string or empty "replaces" counts as
        // none, while one that names no level of this board is refused rather than ignored.
        CommunityLevel? replaced = null;
        if (Text(root, "replaces") is { Length: > 0 } replaces)
        {
            replaced = LevelCodes.Normalize(replaces) is { } replacedCode ? await community.FindLevelAsync(board, replacedCode, ct) : null;
            if (replaced is null)
            {
                await RefuseAsync(context, "\"replaces\" names no level of this board.");
                return;
            }
            // Ownership is the proof hash stored with the old level, not the author name, so the
            // same name under another proof cannot replace it.
            if (!ProofHash.Same(replaced.ProofHash, proofHash))
            {
                await RefuseAsync(context, "Only a level's author can publish a new version of it.");
                return;
            }
        }
        // Malformed, banned and wrongly replacing requests have been refused by now and do not
        // reach the quota. Refusals further down, such as a run that fails to clear, come after
        // it.
        if (await publishes.CountAsync(proofHash, clients.Of(context), ct) is { } wait)
        {
            await RunEndpoints.TooManyAsync(context, wait, "This player or address has published its levels for this hour.");
            return;
        }

        // The text is written anew from the parsed level, not copied from the request. This one
        // text is both replayed and stored, and the identity comes from the same parsed level, so
        // the three agree.
        var text = level.ToJson();
        var identity = LevelIdentity.Of(level);
        if (!root.TryGetProperty("run", out var runElement))
        {
            await RefuseAsync(context, "\"run\" is missing: a level is published with its creator's clearing run.");
            return;
        }
        // The run is read against the identity and version found above and within the verifier's
        // bounds. It yields the run's JSON for the replay and the digest it is stored under.
        if (!RunSubmission.TryReadRun(runElement, identity, version, verifier.Bounds, out var runJson, out var digest, out var runProblem))
        {
            await RefuseAsync(context, runProblem);
            return;
        }
        // Only a look, so that a name already taken costs no replay. The binding itself is made by
        // the claim after the replay.
        if (await names.CheckAsync(board, name, proofHash, ct) == NameClaim.Taken)
        {
            await RefuseAsync(context, "name taken");
            return;
        }
        // Null means no place was free for a replay, not that the run failed. The client is told
        // to wait a second, and nothing has been stored yet.
        var played = await plays.TryPlayAsync(() => verifier.Play(text, runJson, ct), ct);
        if (played is null)
        {
            await RunEndpoints.TooManyAsync(context, TimeSpan.FromSeconds(1), "Every play is taken; try again in a moment.");
            return;
        }
        if (!played.Completed)
        {
            await RefuseAsync(context, "The run does not clear the level: " + played.Reason);
            return;
        }
        // The name is claimed only after a successful replay, so a failed run binds no name.
        // Another player may have taken it while the replay ran, so the result is checked again
        // despite the earlier look.
        if (await names.ClaimAsync(board, name, proofHash, CancellationToken.None) == NameClaim.Taken)
        {
            await RefuseAsync(context, "name taken");
            return;
        }

        // Past the play nothing waits for the client: the level and its run are kept whether or not it stays for the answer.
        var now = clock.GetUtcNow().UtcDateTime;
        var (stored, _) = await community.PublishLevelAsync(new NewCommunityLevel(board, identity, LevelCodes.FullCode(identity), text, title, name,
            proofHash, replaced?.Id, null, now, runJson, played.Frames), CancellationToken.None);
        // The old version is unlisted only once the new one is stored, so a failed publication
        // leaves it as it was. When the store returns the replaced level itself, the ids are equal
        // and unlisting would hide what was just published.
        if (replaced is not null && replaced.Id != stored.Id)
        {
            await community.UnlistAsync(replaced.Id, CancellationToken.None);
        }
        // The creator's run is kept like other verified runs, which also gives the creator the
        // clear that rating asks for.
        await RecordRunAsync(board, identity, digest, name, proofHash, played, runJson, now);
        // The answer is built from the stored level, not from the request, so it shows what the
        // board holds.
        await RunEndpoints.WriteAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteString("code", stored.Code);
            json.WriteString("level", stored.Identity);
            json.WriteString("title", stored.Title);
            json.WriteString("author", stored.Author);
        });
    }

    /// <summary>Keeps a clearing run as a verified run of its level, counted once whichever request stored it.</summary>
    internal async Task RecordRunAsync(long board, string identity, byte[] digest, string name, byte[] proofHash, PlayedRun played, string runJson, DateTime now)
    {
        try
        {
            var (_, added) = await runs.AddRunAsync(new NewRun(board, identity, digest, name, proofHash, verifier.SimulationVersion, played, runJson, "", now),
                CancellationToken.None);
            // Only the request that added the run counts the clear, so sending the same run again
            // does not raise the number.
            if (added)
            {
                // The last flag is true only for a run with no power-ups and no revival; either
                // one makes it false.
                await community.CountClearAsync(board, identity, name, played.Frames, played.PowerUps.Count == 0 && !played.Revived, CancellationToken.None);
            }
        }
        finally
        {
            // Runs even when a store call throws, because the run may have been added before the
            // clear count failed. Skipping it could leave the cache with records from before the
            // run.
            records.Changed(board);
        }
    }

    private async Task ListAsync(string code, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await NotFoundAsync(context, "unknown board");
            return;
        }
        var query = context.Request.Query;
        // An absent sort means new. An unknown one becomes null, which is the mark for a bad
        // request further down.
        LevelSort? sort = query["sort"].ToString() switch
        {
            "" or "new" => LevelSort.New,
            "popular" => LevelSort.Popular,
            "top" => LevelSort.Top,
            "difficulty" => LevelSort.Difficulty,
            _ => null,
        };
        (double, long)? after = null;
        var afterText = query["after"].ToString();
        // The value is a sort key and a level id joined by a tilde: "12.5~340" becomes (12.5,
        // 340). The id may hold digits only, so a sign or a space makes the value invalid.
        if (afterText.Length > 0)
        {
            var parts = afterText.Split('~');
            if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var key)
                || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                // A malformed "after" borrows the null sort, so every bad query value ends in the
                // one 400 answer below.
                sort = null;
            }
            else
            {
                after = (key, id);
            }
        }
        var words = Words(query["q"].ToString());
        if (sort is null || words is null || !RunEndpoints.TryCount(query["skip"], 0, MostSkip, out var skip)
            || !RunEndpoints.TryCount(query["take"], DefaultTake, MostTake, out var take))
        {
            await RunEndpoints.WriteAsync(context, StatusCodes.Status400BadRequest, json => json.WriteString("reason",
                $"sort is new, popular, top or difficulty; q at most {MostWords} words; skip from 0 to {MostSkip}; take from 0 to {MostTake}; after a tile's \"after\"."));
            return;
        }
        var levels = await community.ListLevelsAsync(board, new LevelQuery(sort.Value, words, skip, take, after), ct);
        await RunEndpoints.SendAsync(context, StatusCodes.Status200OK, RunEndpoints.Json(json =>
        {
            json.WriteStartArray();
            foreach (var level in levels)
            {
                json.WriteStartObject();
                WriteTile(json, level);
                // The "R" format keeps the exact double and the invariant culture keeps the point,
                // so parsing the value gives back the same key. A rounded key could skip or repeat
                // levels at the page's edge. The id separates levels with equal keys.
                json.WriteString("after", level.SortKey.ToString("R", CultureInfo.InvariantCulture) + "~" + level.Id.ToString(CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }));
    }

    /// <summary>The words of a search, each a prefix every level found holds a word starting with; null when there are too many.</summary>
    internal static IReadOnlyList<string>? Words(string q)
    {
        // Anything but a letter or digit ends a word, and letters are lowered: "Ice-Cave 2" gives
        // "ice", "cave" and "2". Normalizing first joins a letter with its accent where one
        // composed character exists; otherwise the combining mark would split the word.
        var words = new List<string>();
        var word = new StringBuilder();
        foreach (var rune in q.Normalize(NormalizationForm.FormC).EnumerateRunes())
        {
            if (Rune.IsLetterOrDigit(rune))
            {
                word.Append(Rune.ToLowerInvariant(rune).ToString());
                continue;
            }
            if (word.Length > 0)
            {
                words.Add(word.ToString());
                word.Clear();
            }
        }
        // The loop stores a word only on meeting a separator, so one that runs to the end of the
        // text is added here.
        if (word.Length > 0)
        {
            words.Add(word.ToString());
        }
        // A word longer than a title may be also gives null. An empty search gives an empty list,
        // which is valid and not the same as null.
        return words.Count > MostWords || words.Any(w => w.Length > LevelTitle.MaxLength) ? null : words;
    }

    /// <summary>
    /// Writes properties only, into an object the caller has opened, so the list can add "after" to
    /// each tile and the about answer can use it alone. Unknown values are written as null rather
    /// than left out.
    /// </summary>
    private static void WriteTile(Utf8JsonWriter json, CommunityLevel level)
    {
        json.WriteString("code", level.Code);
        json.WriteString("level", level.Identity);
        json.WriteString("title", level.Title);
        json.WriteString("author", level.Author);
        if (level.Difficulty is { } difficulty)
        {
            json.WriteNumber("difficulty", difficulty);
        }
        else
        {
            json.WriteNull("difficulty");
        }
        // Without plays there is no rate, so null is written instead of dividing by zero. Clears
        // come from verified runs and plays from their own request, so clears can be the larger
        // number: 3 clears of 2 plays give 1, and 1 of 3 gives 0.3333.
        if (level.Plays > 0)
        {
            json.WriteNumber("clearRate", Math.Round(Math.Min(1.0, (double)level.Clears / level.Plays), 4));
        }
        else
        {
            json.WriteNull("clearRate");
        }
        json.WriteNumber("likes", level.Likes);
        json.WriteNumber("dislikes", level.Dislikes);
        json.WriteNumber("plays", level.Plays);
        json.WriteNumber("clears", level.Clears);
        if (level.RecordName is { } holder && level.RecordFrames is { } frames)
        {
            json.WriteStartObject("record");
            json.WriteString("name", holder);
            json.WriteNumber("frames", frames);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("record");
        }
    }

    private async Task LevelAsync(string code, string level, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await NotFoundAsync(context, "unknown board");
            return;
        }
        // The key may be a code or an identity, but the text is fetched by the identity of the
        // level found. A failure at any of the three steps gives the same 404.
        if (LevelKey(level) is not { } key || await community.FindLevelAsync(board, key, ct) is not { } found
            || await community.LevelTextAsync(board, found.Identity, ct) is not { } text)
        {
            await NotFoundAsync(context, "no such level");
            return;
        }
        if (found.Hidden)
        {
            await NotFoundAsync(context, "The board's operator has taken this level down.");
            return;
        }
        await RunEndpoints.SendAsync(context, StatusCodes.Status200OK, Encoding.UTF8.GetBytes(text));
    }

    // A level opened by its code alone is shown with its title and author as a listed one is; unlisted ones too, hidden ones not.
    private async Task AboutAsync(string code, string level, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await NotFoundAsync(context, "unknown board");
            return;
        }
        if (LevelKey(level) is not { } key || await community.FindLevelAsync(board, key, ct) is not { } found)
        {
            await NotFoundAsync(context, "no such level");
            return;
        }
        if (found.Hidden)
        {
            await NotFoundAsync(context, "The board's operator has taken this level down.");
            return;
        }
        await RunEndpoints.WriteAsync(context, StatusCodes.Status200OK, json => WriteTile(json, found));
    }

    private async Task UnlistAsync(string code, string level, HttpContext context)
    {
        // The helper returns null after it has answered, and the pattern does not match null. The
        // handler must then return without writing a second response.
        if (await LevelOfRequestAsync(code, level, context) is not var (board, found, root, proofHash))
        {
            return;
        }
        if (!ProofHash.Same(found.ProofHash, proofHash))
        {
            await RefuseAsync(context, "Only a level's author can unlist it.");
            return;
        }
        await community.UnlistAsync(found.Id, CancellationToken.None);
        await RunEndpoints.WriteAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteString("code", found.Code);
            json.WriteBoolean("listed", false);
        });
    }

    private async Task LikeAsync(string code, string level, HttpContext context)
    {
        if (await LevelOfRequestAsync(code, level, context) is not var (board, found, root, proofHash))
        {
            return;
        }
        if (!root.TryGetProperty("like", out var likeElement) || likeElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            await RefuseAsync(context, "\"like\" must be true or false.");
            return;
        }
        // The clear is looked up by the same proof hash that runs are stored with, so it must have
        // been made with the proof sent here.
        if (!await community.HasClearedAsync(board, found.Identity, proofHash, context.RequestAborted))
        {
            await RefuseAsync(context, "A level is rated after a verified clear of it, and this player has none.");
            return;
        }
        var like = likeElement.GetBoolean();
        // Null means this proof has already rated the level and is refused. Otherwise the boolean
        // goes to the client as "counted".
        var counted = await community.RateAsync(found.Id, proofHash, like, clock.GetUtcNow().UtcDateTime, CancellationToken.None);
        if (counted is null)
        {
            await RefuseAsync(context, "This player has rated this level already.");
            return;
        }
        // Read again so that the numbers reflect this rating. If the level can no longer be found,
        // the counts from before the rating are answered.
        var now = await community.FindLevelAsync(board, found.Code, CancellationToken.None) ?? found;
        await RunEndpoints.WriteAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteBoolean("counted", counted.Value);
            json.WriteNumber("likes", now.Likes);
            json.WriteNumber("dislikes", now.Dislikes);
        });
    }

    private async Task ReportAsync(string code, string level, HttpContext context)
    {
        if (await LevelOfRequestAsync(code, level, context) is not var (_, found, root, proofHash))
        {
            return;
        }
        var reason = Text(root, "reason")?.Trim() ?? "";
        // The length is taken after trimming, so a reason of spaces alone is refused as empty. A
        // line feed is the one control character allowed; a tab or a carriage return is refused.
        if (reason.Length is 0 or > MostReasonLength || reason.EnumerateRunes().Any(r => Rune.GetUnicodeCategory(r) == UnicodeCategory.Control && r.Value != '\n'))
        {
            await RefuseAsync(context, $"\"reason\" must say why, in 1 to {MostReasonLength} characters without control characters.");
            return;
        }
        await community.ReportAsync(found.Id, proofHash, reason, clock.GetUtcNow().UtcDateTime, CancellationToken.None);
        await RunEndpoints.WriteAsync(context, StatusCodes.Status200OK, json => json.WriteBoolean("reported", true));
    }

    /// <summary>
    /// A play needs a well-formed proof like the other requests about a level, though the proof is
    /// not passed to the count.
    /// </summary>
    private async Task PlayAsync(string code, string level, HttpContext context)
    {
        if (await LevelOfRequestAsync(code, level, context) is not var (_, found, _, _))
        {
            return;
        }
        await community.CountPlayAsync(found.Id, clock.GetUtcNow().UtcDateTime, CancellationToken.None);
        // The level was read before this play was counted, so one is added: a level found with 7
        // plays answers 8.
        await RunEndpoints.WriteAsync(context, StatusCodes.Status200OK, json => json.WriteNumber("plays", found.Plays + 1));
    }

    /// <summary>The board, level, body and proof hash of a request about one level, or null once the refusal is answered.</summary>
    private async Task<(long Board, CommunityLevel Level, JsonElement Root, byte[] ProofHash)?> LevelOfRequestAsync(string code, string level, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await NotFoundAsync(context, "unknown board");
            return null;
        }
        if (LevelKey(level) is not { } key || await community.FindLevelAsync(board, key, ct) is not { } found)
        {
            await NotFoundAsync(context, "no such level");
            return null;
        }
        var body = await RunEndpoints.ReadBodyAsync(context);
        JsonElement root;
        try
        {
            // With no body an empty object stands in, so a request such as DELETE can carry its
            // proof in the query string alone.
            using var document = JsonDocument.Parse(body is { Length: > 0 } ? body : "{}"u8.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            // The clone has its own memory. Without it the returned root would be unusable once
            // the document is disposed at the end of this block.
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            await RefuseAsync(context, "The body is not JSON.");
            return null;
        }
        // A string "proof" in the body wins, and the query value is used only when the body has
        // none.
        var proof = (root.ValueKind == JsonValueKind.Object ? Text(root, "proof") : null) ?? context.Request.Query["proof"].ToString();
        if (!ProofHash.IsProofShape(proof))
        {
            await RefuseAsync(context, "\"proof\" must be 64 lowercase hex digits.");
            return null;
        }
        return (board, found, root, ProofHash.Of(proof));
    }

    private async Task DailyAsync(string code, string day, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await boards.ReadableBoardAsync(code, ct) is not { } board)
        {
            await NotFoundAsync(context, "unknown board");
            return;
        }
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            await RunEndpoints.WriteAsync(context, StatusCodes.Status400BadRequest, json => json.WriteString("reason", "A day is written yyyy-mm-dd."));
            return;
        }
        // Days begin at midnight UTC for everyone: at 23:30 UTC on 1 May, 2 May is still refused,
        // even where it is already 2 May locally.
        if (date > DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime))
        {
            await NotFoundAsync(context, "That day has not begun (UTC).");
            return;
        }
        if (date < DailyLevels.FirstDay)
        {
            await NotFoundAsync(context, $"The first daily level is of {DailyLevels.FirstDay:yyyy-MM-dd}.");
            return;
        }
        var daily = await dailies.GetAsync(board, date, ct);
        await RunEndpoints.WriteAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteString("code", daily.Code);
            json.WriteString("level", daily.Identity);
            json.WriteString("title", daily.Title);
        });
    }

    /// <summary>
    /// Gives null both for a missing property and for one that is not a string, so callers cannot
    /// tell these apart. The root must be an object, as TryGetProperty throws on other kinds.
    /// </summary>
    private static string? Text(JsonElement root, string property) =>
        root.TryGetProperty(property, out var element) && element.ValueKind == JsonValueKind.String ? element.GetString() : null;

    private static Task NotFoundAsync(HttpContext context, string reason) =>
        RunEndpoints.WriteAsync(context, StatusCodes.Status404NotFound, json => json.WriteString("reason", reason));

    /// <summary>
    /// Answers 422 for a request that was understood but not accepted. The caller must return
    /// afterwards, because this only writes the response.
    /// </summary>
    private static Task RefuseAsync(HttpContext context, string reason) =>
        RunEndpoints.WriteAsync(context, StatusCodes.Status422UnprocessableEntity, json => json.WriteString("reason", reason));
}
