/*
 * Runs the server as a child process and plays the browser's part in a development sign-in.
 * StartAsync picks a port and a temporary data folder, starts the process and returns only once
 * the server answers, so callers can use BaseUrl at once. Output from both streams is gathered in
 * one buffer, which the startup failure message quotes. DisposeAsync ends the process before it
 * removes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Morvix.Desktop.Tests.EndToEnd;

/// <summary>
/// The real server as its own process, from its build output, in the Development environment (the
/// development sign-in page on) on a free loopback port with a fresh data folder and database.
/// </summary>
public sealed class SignInServer : IAsyncDisposable
{
    private readonly Process process;
    private readonly string folder;
    /// <summary>
    /// Both stream handlers append here from background threads while Output reads it, so every
    /// access takes the lock on this object.
    /// </summary>
    private readonly StringBuilder output = new();

    private SignInServer(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        BaseUrl = $"http://127.0.0.1:{port}/";
        // The handlers are attached before reading begins so that no line is missed. Reading
        // continuously also keeps the child from blocking on a full pipe.
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string BaseUrl { get; }

    public static async Task<SignInServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("morvix-e2e-server-").FullName;
        var port = FreePort();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { ServerProgram(), "--urls", $"http://127.0.0.1:{port}", "--environment", "Development",
                     "--Server:DataDirectory=" + folder, $"--Server:PublicBaseUrl=http://127.0.0.1:{port}/" })
            info.ArgumentList.Add(a);
        var server = new SignInServer(Process.Start(info)!, folder, port);
        await server.WaitUntilAnswering();
        return server;
    }

    /// <summary>
    /// Opens the sign-in page the hub asked the browser for and fills in the development form as a
    /// player would; returns the app link it ends at.
    /// </summary>
    public async Task<string> SignInInBrowserAsync(string signInPage, string name, string email)
    {
        // Redirects are not followed because the answer wanted is the Location header itself, a
        // link HttpClient cannot open. Cookies set by the page are sent back with the form.
        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = true }) { BaseAddress = new Uri(BaseUrl) };
        var page = await browser.GetStringAsync(signInPage);
        // The page's hidden fields are posted back unchanged. Their values are HTML-decoded first,
        // so a&amp;b in the markup is sent as a&b.
        var form = Regex.Matches(page, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")
            .ToDictionary(m => m.Groups[1].Value, m => WebUtility.HtmlDecode(m.Groups[2].Value));
        form["name"] = name;
        form["email"] = email;
        using var sent = await browser.PostAsync("login-google/dev", new FormUrlEncodedContent(form));
        Assert.Equal(HttpStatusCode.Redirect, sent.StatusCode);
        // OriginalString keeps the link's escaping exactly as the server sent it.
        return sent.Headers.Location!.OriginalString;
    }

    private async Task WaitUntilAnswering()
    {
        using var client = new HttpClient();
        var time = Stopwatch.StartNew();
        while (true)
        {
            // A failed connection is expected until the server listens, so it is ignored while the
            // process lives and 30 seconds have not passed. An answer without a success status
            // also leads to another try.
            try
            {
                using var answer = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, BaseUrl));
                if (answer.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) when (!process.HasExited && time.Elapsed < TimeSpan.FromSeconds(30)) { }
            if (process.HasExited || time.Elapsed > TimeSpan.FromSeconds(30))
                throw new InvalidOperationException("The server did not start:\n" + Output);
            await Task.Delay(100);
        }
    }

    private string Output
    {
        get { lock (output) return output.ToString(); }
    }

    // The server's own build output, of this test build's configuration and framework
    // (tests/Morvix.Desktop.Tests/bin/<configuration>/<framework>/): it runs on its own runtime files.
    private static string ServerProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Morvix.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("The repository root is not above " + here.FullName);
        // The last two folder names are reused: from bin/Debug/F, here.Parent.Name is Debug and
        // here.Name is F, which gives src/Morvix.Server/bin/Debug/F/Morvix.Server.dll. The server
        // must therefore be built with the same configuration and framework as the tests.
        return Path.Combine(root.FullName, "src", "Morvix.Server", "bin", here.Parent!.Name, here.Name, "Morvix.Server.dll");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener has to stop before the number is
        // passed on, or the server could not bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // Kill returns before the process is gone, and its files may stay in use until it is.
            await process.WaitForExitAsync();
        }
        process.Dispose();
        // A folder that cannot be removed is left behind rather than failing a finished test.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
