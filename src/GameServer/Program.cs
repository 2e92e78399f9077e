using GameServer.Endpoints;
using GameServer.OperatorConsole;
using GameServer.Tables;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Options;

namespace GameServer;

/// <summary>
/// The stand-alone server: dotnet run --project src/GameServer -- --urls http://127.0.0.1:PORT --data-dir DIR [--tables FILE],
/// with the operator console; "operator add NAME --role ROLE --data-dir DIR" adds an operator (password on standard input).
/// </summary>
public sealed class Program
{
    private Program()
    {
    }

    public static async Task<int> Main(string[] args)
    {
        if (args is [OperatorCommand.Name, ..])
        {
            return await OperatorCommand.RunAsync(args[1..], Console.In, Console.Out, Console.Error);
        }
        var builder = WebApplication.CreateBuilder(args);
        builder.AddGameServer(args);
        builder.AddOperatorConsole();
        builder.AddOperations();
        await using var app = builder.Build();
        app.UseOperatorConsole();
        app.UseGameServer();
        app.MapUserCalls();
        app.MapOperatorConsole();
        app.MapOperations();
        try
        {
            await app.PrepareAsync();
            await app.RunAsync();
            return 0;
        }
        catch (Exception e) when (e is DataFolderException or TablesException or OptionsValidationException or InvalidOperationException
                                      or IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync($"The game server did not start: {e.Message}");
            return 1;
        }
    }
}
