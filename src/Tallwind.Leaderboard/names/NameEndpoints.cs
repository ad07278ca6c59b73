using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tallwind.Leaderboard;

/// <summary>
/// Names that belong to their player, under "/v1/boards/{public}/names": a player claims a name with the
/// proof the game derives for the board; anyone may ask whether a name is bound. No answer holds a proof
/// or its hash.
/// </summary>
internal sealed class NameEndpoints(BoardNames names)
{
    // A name of 32 characters and a proof of 64, escaped as JSON at its widest, and room to spare.
    private const int MostBodyBytes = 4096;

    public void Map(IEndpointRouteBuilder routes)
    {
        var board = routes.MapGroup("/v1/boards/{code}/names");
        board.MapPost("", ClaimAsync);
        board.MapGet("/{name}", FindAsync);
    }

    private async Task<IResult> ClaimAsync(string code, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await names.BoardAsync(code, ct) is not { } board)
        {
            return UnknownBoard();
        }
        if (await ReadBodyAsync(context.Request, ct) is not { } body)
        {
            return Refused($"The body must be a JSON object of at most {MostBodyBytes} bytes with a \"name\" and a \"proof\".");
        }
        var (name, proof) = body;
        if (!ProofHash.IsProofShape(proof))
        {
            return Refused($"The proof must be {ProofHash.ProofLength} lowercase hexadecimal digits.");
        }
        if (RuleBroken(name) is { } reason)
        {
            return Refused(reason);
        }

        return await names.ClaimAsync(board, name, ProofHash.Of(proof), ct) == NameClaim.Yours
            ? Json(StatusCodes.Status200OK, json =>
            {
                json.WriteString("name", name);
                json.WriteString("status", "yours");
            })
            : Json(StatusCodes.Status409Conflict, json => json.WriteString("reason", "name taken"));
    }

    private async Task<IResult> FindAsync(string code, HttpContext context)
    {
        var ct = context.RequestAborted;
        if (await names.BoardAsync(code, ct) is not { } board)
        {
            return UnknownBoard();
        }
        // The name as sent: the routed value has had its escapes undone once already.
        var segments = BoardEndpoints.RawPathSegments(context);
        if (segments.Length != 6)
        {
            return Refused("A name is /v1/boards/{public}/names/{name}, escaped.");
        }
        if (!RecordRules.TryReadName(segments[5], out var name, out var reason))
        {
            return Refused(reason);
        }

        var bound = await names.FindAsync(board, name, ct);
        return Json(StatusCodes.Status200OK, json =>
        {
            // The name as it was bound, so "bob" asked shows the "Bob" who holds it.
            json.WriteString("name", bound?.Name ?? name);
            json.WriteBoolean("bound", bound is not null);
        });
    }

    /// <summary>
    /// Why a player may not bind <paramref name="name"/>: the board's rules, then the game's own (which the
    /// window holds a typed name to), and no end space, which the game trims and which would list as a second
    /// "Bob".
    /// </summary>
    internal static string? RuleBroken(string name) =>
        NameKey.Problem(name) ?? LeaderboardNameRule.Broken(name) ?? (name.EndsWith(' ') ? "The name must not end in a space." : null);

    private static async Task<(string Name, string Proof)?> ReadBodyAsync(HttpRequest request, CancellationToken ct)
    {
        if (request.ContentLength > MostBodyBytes)
        {
            return null;
        }
        var buffer = new byte[MostBodyBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), ct)) > 0)
        {
            length += read;
        }
        if (length > MostBodyBytes)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(buffer.AsMemory(0, length));
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                && root.TryGetProperty("proof", out var proof) && proof.ValueKind == JsonValueKind.String
                ? (name.GetString()!, proof.GetString()!)
                : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON, or a string .NET cannot hold (a lone surrogate's escape).
            return null;
        }
    }

    private static IResult UnknownBoard() => Json(StatusCodes.Status404NotFound, json => json.WriteString("reason", "unknown board"));

    private static IResult Refused(string reason) => Json(StatusCodes.Status422UnprocessableEntity, json => json.WriteString("reason", reason));

    /// <summary>One JSON object written by <paramref name="members"/>.</summary>
    internal static IResult Json(int status, Action<Utf8JsonWriter> members)
    {
        using var text = new MemoryStream();
        using (var json = new Utf8JsonWriter(text))
        {
            json.WriteStartObject();
            members(json);
            json.WriteEndObject();
        }
        return new JsonAnswer(status, text.ToArray());
    }

    private sealed class JsonAnswer(int status, byte[] body) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            var response = context.Response;
            response.StatusCode = status;
            response.ContentType = "application/json; charset=utf-8";
            response.ContentLength = body.Length;
            return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
        }
    }
}
