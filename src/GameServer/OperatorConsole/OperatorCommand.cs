/*
 * Creates a console operator from the command line. RunAsync checks the arguments, name, role and
 * password in turn, then builds the web application from the remaining arguments to get at its
 * services, without running it. The store has to be initialized before the operator is added, and
 * the audit entry is passed along with the new record. Exit code 2 means the input was refused
 * before any storage was opened, 1 that the operator was not stored, and 0 that it was.
 */
using GameServer.OperatorConsole.Data;
using GameServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace GameServer.OperatorConsole;

/// <summary>
/// "operator add NAME --role ROLE [--data-dir DIR ...]": adds an operator to the server's database, the password
/// read from the first line of standard input (so that it appears in no command line or shell history).
/// </summary>
public static class OperatorCommand
{
    public const string Name = "operator";

    private const string Usage = "usage: GameServer operator add NAME --role viewer|finance|admin [--data-dir DIR] < password";

    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        // The pattern is positional: "add bob --role admin --data-dir D" gives bob, admin and a
        // rest of two items, while an option placed before --role ends in the usage text.
        if (args is not ["add", var name, "--role", var role, .. var rest])
        {
            await error.WriteLineAsync(Usage);
            return 2;
        }
        if (!OperatorNames.IsAcceptable(name))
        {
            await error.WriteLineAsync("The name must be 1-32 of letters, digits, '.', '_' and '-'.");
            return 2;
        }
        if (!OperatorRoles.IsKnown(role))
        {
            await error.WriteLineAsync($"Unknown role \"{role}\"; the roles are {string.Join(", ", OperatorRoles.All)}.");
            return 2;
        }
        // End of input gives null, which becomes "" and fails the length rule below. Spaces are
        // kept as part of the password.
        var password = (await input.ReadLineAsync())?.TrimEnd('\r') ?? "";
        if (!OperatorNames.IsAcceptablePassword(password))
        {
            await error.WriteLineAsync($"The password (first line of standard input) needs {OperatorNames.MinPasswordLength} to {OperatorNames.MaxPasswordLength} characters.");
            return 2;
        }

        var builder = WebApplication.CreateBuilder(rest);
        builder.Logging.ClearProviders();
        builder.AddGameServer(rest);
        await using var app = builder.Build();
        try
        {
            var store = app.Services.GetRequiredService<IGameStore>();
            await store.InitializeAsync(CancellationToken.None);
            if (store is not IConsoleStore console)
            {
                await error.WriteLineAsync("This storage provider keeps no operators.");
                return 1;
            }
            var now = app.Services.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeMilliseconds();
            // The actor "(command line)" can't be mistaken for an operator, because parentheses
            // and spaces are not acceptable in a name.
            var added = await console.AddOperatorAsync(name, role, OperatorPasswords.Hash(name, password),
                AuditEntry.Of("(command line)", now, "operator added", "operator " + name, "", "role " + role), CancellationToken.None);
            if (!added)
            {
                await error.WriteLineAsync($"An operator named \"{name}\" exists already.");
                return 1;
            }
            var where = store is PostgresGameStore postgres ? postgres.DatabaseName : app.Services.GetRequiredService<DataFolder>().Path;
            await output.WriteLineAsync($"Operator \"{name}\" ({role}) added to {where}.");
            return 0;
        }
        catch (DataFolderException e)
        {
            await error.WriteLineAsync($"The operator was not added: {e.Message}");
            return 1;
        }
    }
}
