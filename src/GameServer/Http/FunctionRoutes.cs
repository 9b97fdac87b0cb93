/*
 * Passes a named function call to one of two handlers, the developer functions or the general
 * dispatcher, and returns the handler's text and status unchanged. The name alone picks the
 * handler, and the bearer token goes along unchecked for the handler to judge.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Http;

/// <summary>POST "/functions/{name}": the text argument in the body, the text result in the answer.</summary>
internal static class FunctionRoutes
{
    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapPost("/functions/{name}", async (HttpContext http, string name) =>
        {
            // Decided before reading, because the body limit depends on it.
            var developer = s.Developer.Handles(name);
            var body = await HttpHelpers.ReadBodyAsync(http.Request, http.RequestAborted,
                developer ? Functions.Developer.DeveloperFunctions.MaxBodyBytes : HttpHelpers.MaxBodyBytes);
            // Null means only that the limit was exceeded; an empty body arrives as an empty
            // string and goes on to the handler.
            if (body == null)
                return Results.Text(FunctionDispatcher.ErrorText(ErrorCodes.BadRequest, "argument too large"), "application/json", null, 413);
            var answer = developer
                ? await s.Developer.CallAsync(name, body, HttpHelpers.Bearer(http.Request), http.RequestAborted)
                : await s.Dispatcher.CallAsync(name, body, HttpHelpers.Bearer(http.Request), http.RequestAborted);
            return Results.Text(answer.Text, "application/json; charset=utf-8", System.Text.Encoding.UTF8, answer.Status);
        });
    }
}
