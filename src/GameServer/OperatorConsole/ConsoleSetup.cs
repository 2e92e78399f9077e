/*
 * Wires the operator console into the web application in three steps: services and settings, then
 * middleware, then the endpoints of the Razor pages. The services must be added after the game
 * server's own, because the GameTables registration found there is taken out and replaced by one
 * that reads LiveTables. A console request passes ConsoleGate, then the cookie sign-in, then
 * authorization, before its page runs.
 */
using System.Text.Encodings.Web;
using System.Text.Unicode;
using GameServer.Storage;
using GameServer.Tables;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc.ApplicationModels;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.WebEncoders;

namespace GameServer.OperatorConsole;

/// <summary>
/// The operator console under /console: Razor pages behind a cookie sign-in, the live tables, the call counts. The
/// stand-alone server has it; the server inside the game does not.
/// </summary>
public static class ConsoleSetup
{
    /// <summary>
    /// The cookies, the sign-in path and the gate build on this value, while ConsoleRoutes spells
    /// the prefix out as a literal; change both together.
    /// </summary>
    public const string PathBase = "/console";

    /// <summary>Adds the console's services after <see cref="GameServerApp.AddGameServer"/>.</summary>
    public static WebApplicationBuilder AddOperatorConsole(this WebApplicationBuilder builder)
    {
        var services = builder.Services;
        // Checked at start, so a zero interval stops the server with this message instead of
        // failing later in the PeriodicTimer of CallCountFlush.
        services.AddOptions<ConsoleOptions>().BindConfiguration(ConsoleOptions.Section)
            .Validate(o => o.MaxFailedSignIns > 0 && o.LockoutDuration > TimeSpan.Zero && o.SessionLifetime > TimeSpan.Zero
                           && o.CallCountFlushInterval > TimeSpan.Zero, "GameServer:Console settings must be above 0")
            .ValidateOnStart();
        // The same store object under its console interface. The cast runs when IConsoleStore is
        // first resolved, so a store without console data fails there and not at registration;
        // classes that must work with either kind take IGameStore and test the type themselves.
        services.AddSingleton(sp => sp.GetRequiredService<IGameStore>() as IConsoleStore
            ?? throw new InvalidOperationException(
                $"the storage provider \"{sp.GetRequiredService<IOptions<GameServerOptions>>().Value.Storage.Provider}\" keeps no operator console data"));
        // The calls take the tables from the live holder: a saved version reaches them without a restart.
        services.RemoveAll<GameTables>();
        services.AddSingleton(sp => LoadStartTables(sp.GetRequiredService<IOptions<GameServerOptions>>().Value.TablesFile));
        // Transient, so each resolve reads the current LiveTables.Tables; a singleton would keep
        // the first version. An object that was given a GameTables keeps that version for as long
        // as it lives.
        services.AddTransient(sp => sp.GetRequiredService<LiveTables>().Tables);
        services.AddSingleton<CallCounter>();
        services.AddHostedService<CallCountFlush>();
        services.AddHostedService<ConsoleStartup>();

        // The keys of the cookies and forms live in the data folder, so that a restart keeps operators signed in.
        services.AddDataProtection();
        services.AddOptions<KeyManagementOptions>().Configure<DataFolder, ILoggerFactory>((o, folder, loggers) =>
            o.XmlRepository = new FileSystemXmlRepository(new DirectoryInfo(Path.Combine(folder.Path, "console-keys")), loggers));
        // The empty callback leaves the settings to the options below, which can take
        // ConsoleOptions from the container. They are bound by name, so both must use the same
        // scheme.
        services.AddAuthentication(ConsoleAuth.Scheme).AddCookie(ConsoleAuth.Scheme, _ => { });
        services.AddOptions<CookieAuthenticationOptions>(ConsoleAuth.Scheme).Configure<IOptions<ConsoleOptions>>((o, console) =>
        {
            o.Cookie.Name = ConsoleAuth.CookieName;
            o.Cookie.Path = PathBase;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            // Over HTTPS the cookie is marked Secure; over plain HTTP, which the gate lets through
            // from loopback only, it is not, or the browser could refuse to send it back.
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.LoginPath = PathBase + "/login";
            o.AccessDeniedPath = PathBase + "/denied";
            o.ExpireTimeSpan = console.Value.SessionLifetime;
            // A request in the second half of the lifetime renews the cookie: with the default 8
            // hours, one made after 5 hours starts a new 8.
            o.SlidingExpiration = true;
            o.Events.OnValidatePrincipal = ConsoleAuth.ValidateAsync;
            // A signed-in operator whose role does not suffice gets a bare 403 instead of the
            // cookie handler's usual redirect.
            o.Events.OnRedirectToAccessDenied = context =>
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                return Task.CompletedTask;
            };
        });
        services.AddAuthorization();
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "pondhop.console.form";
            o.Cookie.Path = PathBase;
            o.Cookie.SameSite = SameSiteMode.Strict;
        });
        // Chinese labels and names as characters, not as numeric references.
        services.Configure<WebEncoderOptions>(o => o.TextEncoderSettings = new TextEncoderSettings(UnicodeRanges.All));
        services.AddRazorPages(o =>
        {
            o.RootDirectory = "/OperatorConsole/Pages";
            o.Conventions.Add(new ConsoleRoutes());
            // Page paths here are relative to RootDirectory, so "/" covers the whole console. The
            // login page must stay open, or the redirect to it would itself ask for a sign-in.
            o.Conventions.AuthorizeFolder("/");
            o.Conventions.AllowAnonymousToPage("/Login");
        });
        return builder;
    }

    /// <summary>The call counts and the tables refresh around the game's calls; goes before <see cref="GameServerApp.UseGameServer"/>.</summary>
    public static WebApplication UseOperatorConsole(this WebApplication app)
    {
        app.UseMiddleware<ConsoleCallsMiddleware>();
        // The gate comes before authentication, so a request it refuses never reaches the cookie
        // check and its database lookup. Matching is by whole segments: /console/login passes
        // through the gate, /consoles does not.
        app.UseWhen(c => c.Request.Path.StartsWithSegments(PathBase), console => console.UseMiddleware<ConsoleGate>());
        app.UseAuthentication();
        app.UseAuthorization();
        return app;
    }

    public static WebApplication MapOperatorConsole(this WebApplication app)
    {
        app.MapRazorPages();
        return app;
    }

    /// <summary>
    /// Gives the tables the server starts with; ConsoleStartup then replaces them when the database
    /// holds a saved version. The second constructor argument names the source. Failures to read
    /// the file become a TablesException that names the path, while other exceptions pass
    /// unchanged.
    /// </summary>
    private static LiveTables LoadStartTables(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return new LiveTables(GameTables.ReadDefaults(), "the default tables");
        }
        try
        {
            return new LiveTables(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TablesException($"cannot read the tables file {path}: {e.Message}", e);
        }
    }

    /// <summary>Every page's route under /console, the index at /console itself.</summary>
    private sealed class ConsoleRoutes : IPageRouteModelConvention
    {
        public void Apply(PageRouteModel model)
        {
            foreach (var selector in model.Selectors)
            {
                // Leading "~" and "/" go first, so that the prefix never yields a double slash:
                // "~/" becomes "console" and "Login" becomes "console/Login".
                var template = (selector.AttributeRouteModel?.Template ?? "").TrimStart('~', '/');
                selector.AttributeRouteModel!.Template = template.Length == 0 ? "console" : "console/" + template;
            }
        }
    }
}
