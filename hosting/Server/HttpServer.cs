using System.Globalization;
using System.Net;
using System.Text;

namespace Tolvane.Hosting.Server;

/// <summary>
/// The JSON API plus HTML admin pages for a browser: "/admin" (the matches, each with a terminate button; a start
/// button while there is none; a form to add a match on any shipped scene), "/start", "/add" and "/remove". The forms
/// submit with GET, so their fields arrive percent-encoded in the request path; each value is decoded once. The pages
/// are UTF-8 and say so (header and meta tag); every value written into a page is HTML-escaped. The three routes that
/// change the server are refused to pages of other sites. Main thread, like its base.
/// </summary>
public class HttpServer : HttpResponder
{
    /// <summary>The id, scene and port of the default match "/start" creates.</summary>
    public const string DefaultMatchId = "1";

    /// <summary>The scene of the default match.</summary>
    public const string DefaultScene = "TestScene";

    /// <summary>The UDP port of the default match.</summary>
    public const int DefaultMatchPort = 2345;

    /// <summary>The content type of the pages.</summary>
    public const string PageContentType = "text/html; charset=utf-8";

    /// <summary>The tag that opens every page, so that a page saved or shown without its header is still read as UTF-8.</summary>
    public const string MetaCharset = "<meta charset=\"utf-8\">";

    private readonly Multiverse _multiverse;

    /// <summary>An admin server over <paramref name="multiverse"/> with the default limits (loopback only).</summary>
    public HttpServer(Multiverse multiverse)
        : this(multiverse, null)
    {
    }

    /// <summary>An admin server over <paramref name="multiverse"/> whose server uses <paramref name="settings"/>.</summary>
    public HttpServer(Multiverse multiverse, AutoServerSettings? settings)
        : base(settings)
    {
        ArgumentNullException.ThrowIfNull(multiverse);
        _multiverse = multiverse;
        Multiverse = multiverse;
    }

    /// <summary>The back page: <paramref name="message"/> (escaped) with a button back to "/admin".</summary>
    public static string CreateBackMessage(string message) =>
        MetaCharset + "<form action=\"/admin\">" + "<label for=\"lab\">" + Html(message) + "</label>" + "<input type=\"submit\" value=\"Back\">" + "</form>";

    /// <summary>The API routes, then the page routes by path, query aside (any method): "/start", "/admin", "/add", "/remove".</summary>
    protected override void InitServer()
    {
        base.InitServer();
        AutoServer server = Server!;
        server.AddHandler(PageRoute("/start"), (_, _) => Page(StartDefault()), true, PageContentType, changesState: true);
        server.AddHandler(PageRoute("/admin"), (_, _) => Page(AdminPage()), true, PageContentType);
        server.AddHandler(PageRoute("/add"), (path, _) => Page(Add(path)), true, PageContentType, changesState: true);
        server.AddHandler(PageRoute("/remove"), (path, _) => Page(Remove(path)), true, PageContentType, changesState: true);
    }

    /// <summary>
    /// The value of a query key in a raw request path: the text from one character after the key's first occurrence to
    /// the end, percent-decoded once (a "+" is a space, as a form sends it); null when the key does not occur.
    /// </summary>
    internal static string? QueryValue(string path, string key)
    {
        int at = path.IndexOf(key, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        int start = at + key.Length + 1;
        return start >= path.Length ? string.Empty : WebUtility.UrlDecode(path[start..]);
    }

    /// <summary>
    /// The scene of an "/add" path: from one character after "gamescene" to two characters before "port", decoded once;
    /// null when either is missing.
    /// </summary>
    internal static string? AddedScene(string path)
    {
        int scene = path.IndexOf("gamescene", StringComparison.Ordinal);
        int port = path.IndexOf("port", StringComparison.Ordinal);
        int start = scene + "gamescene".Length + 1;
        return scene < 0 || port - 1 < start ? null : WebUtility.UrlDecode(path[start..(port - 1)]);
    }

    /// <summary>A page route: the path itself, or with a query ("/add?..."); "/addx" or "/add/x" is no page.</summary>
    private static Func<AutoServer.RequestMethod, string, bool> PageRoute(string text) =>
        (_, path) => path.StartsWith(text, StringComparison.Ordinal) && (path.Length == text.Length || path[text.Length] == '?');

    private static byte[] Page(string html) => Encoding.UTF8.GetBytes(html);

    private static string Html(string? text) => WebUtility.HtmlEncode(text ?? string.Empty);

    private string StartDefault()
    {
        Create(_multiverse, DefaultMatchId, DefaultScene, DefaultMatchPort);
        return CreateBackMessage("Game has been created");
    }

    private string Add(string path)
    {
        string? scene = AddedScene(path);
        string portText = QueryValue(path, "port") ?? throw new InvalidOperationException("The path '" + path + "' has no \"port\".");
        int port = int.Parse(portText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        Create(_multiverse, _multiverse.CreationsCount.ToString(CultureInfo.InvariantCulture), scene ?? string.Empty, port);
        return CreateBackMessage("Game is creating");
    }

    private string Remove(string path)
    {
        string? id = QueryValue(path, "serverid");
        if (id is not null)
        {
            _multiverse.TerminateWorld(id);
        }

        return CreateBackMessage("Game is terminating");
    }

    private string AdminPage()
    {
        var page = new StringBuilder(2048);
        page.Append("<!DOCTYPE html>\n").Append(MetaCharset).Append("<body>");
        AppendInstanceList(page);
        if (_multiverse.Count == 0)
        {
            page.Append("<form action=\"/start\">").Append("<input type=\"submit\" value=\"Start default\">").Append("</form>");
        }

        page.Append("<header>").Append("<h3>Add instance</h3>").Append("</header>");
        page.Append("<form action=\"/add\">");
        page.Append("<label for=\"gamescene\">Scene name:</label>");
        page.Append("<select name = \"gamescene\" id = \"gamescene\" >");
        foreach (string scene in _multiverse.SceneLoader.GetSceneNames())
        {
            string name = Html(scene);
            page.Append("<option value = \"").Append(name).Append("\" > ").Append(name).Append(" </option >");
        }

        page.Append("</select >");
        page.Append("<label for=\"port\">Port:</label>");
        page.Append("<input type=\"number\" id=\"port\" name=\"port\"><br><br>");
        page.Append("<input type=\"submit\" value=\"Add\">");
        page.Append("</form>");
        page.Append("</body>\n</html>");
        return page.ToString();
    }

    private void AppendInstanceList(StringBuilder page)
    {
        page.Append("<header>").Append("<h2>Game instances</h2>").Append("</header>");
        foreach (KeyValuePair<string, GameHostWrapper> entry in _multiverse.Instances)
        {
            string id = Html(entry.Key);
            string scene = Html(entry.Value.GameScene.Scene.Name);
            string uri = Html(entry.Value.GameInstance?.HostUri?.ToString());
            page.Append("<form action=\"/remove\">");
            page.Append("<label for=\"Id").Append(id).Append("\">Server Id: ").Append(id).Append(" | </label>");
            page.Append("<input type=\"hidden\"name = \"serverid\"value = \"").Append(id).Append("\" > ");
            page.Append("<label for=\"Idgamescene\">Scene: ").Append(scene).Append(" | </label>");
            page.Append(string.Format(CultureInfo.InvariantCulture, "<label for=\"Id{0}\">Uri: {1}</label>", "port", uri));
            page.Append("<input type=\"submit\" value=\"Terminate\">");
            page.Append("</form>");
        }
    }
}
