using System.Net;
using System.Text.RegularExpressions;

namespace GameServer.Tests.Support;

/// <summary>Reads console pages and posts its forms as a browser would: the form's antiforgery token taken from a page first.</summary>
public sealed partial class ConsoleClient(HttpClient http)
{
    public HttpClient Http => http;

    public async Task<HttpResponseMessage> SignInAsync(string name, string password)
    {
        var token = await TokenAsync("/console/login");
        return await http.PostAsync("/console/login", new FormUrlEncodedContent(
            [new("Name", name), new("Password", password), new("__RequestVerificationToken", token)]));
    }

    public Task<HttpResponseMessage> GetAsync(string path) => http.GetAsync(path);

    public async Task<string> PageAsync(string path)
    {
        var answer = await http.GetAsync(path);
        Assert.True(answer.StatusCode == HttpStatusCode.OK, $"GET {path}: {(int)answer.StatusCode}");
        return await answer.Content.ReadAsStringAsync();
    }

    /// <summary>Posts a form of the page at <paramref name="path"/>; <paramref name="withToken"/> false leaves the antiforgery token out.</summary>
    public async Task<HttpResponseMessage> PostAsync(string path, IEnumerable<(string Name, string Value)> fields, bool withToken = true)
    {
        var form = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList();
        if (withToken)
        {
            form.Add(new("__RequestVerificationToken", await TokenAsync("/console/players")));
        }
        return await http.PostAsync(path, new FormUrlEncodedContent(form));
    }

    /// <summary>The token of a form the page at <paramref name="path"/> shows (every page with a form has one for the operator).</summary>
    public async Task<string> TokenAsync(string path)
    {
        var page = await PageAsync(path);
        var match = TokenField().Match(page);
        Assert.True(match.Success, $"no antiforgery token on {path}");
        return WebUtility.HtmlDecode(match.Groups[1].Value);
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
