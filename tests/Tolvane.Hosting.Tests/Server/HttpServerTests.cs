/*
 * Checks the answers of the server's JSON API and admin pages down to status, reason phrase,
 * headers and exact body text. A test sends a request through the ServerFixture, reads the answer
 * with Body, then compares the Multiverse's state with what the answer claimed. Starting a match
 * is answered before the match exists, so tests wait with StepUntil before they look it up;
 * removal shows at once. BackPage and AddForm hold expected markup, while AssertHeaders and
 * AssertInstance hold the checks that several tests share.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Korframe.Net;
using Tolvane.Hosting.Server;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// The dedicated server's JSON API and admin pages through a real HttpClient against the running server, every
/// handler on the frame loop of the server's runtime.
/// </summary>
public sealed class HttpServerTests : IDisposable
{
    /// <summary>
    /// Compared character for character, so the uneven spaces inside the tags are part of the
    /// expected text. The two options are the scenes that the page must offer, in this order.
    /// </summary>
    private const string AddForm =
        "<header><h3>Add instance</h3></header><form action=\"/add\"><label for=\"gamescene\">Scene name:</label>"
        + "<select name = \"gamescene\" id = \"gamescene\" ><option value = \"Arena\" > Arena </option ><option value = \"TestScene\" > TestScene </option >"
        + "</select ><label for=\"port\">Port:</label><input type=\"number\" id=\"port\" name=\"port\"><br><br><input type=\"submit\" value=\"Add\"></form>";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case, including each
    /// InlineData row, gets its own server and starts with no matches.
    /// </summary>
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    private Multiverse Multiverse => _server.Multiverse;

    [Fact]
    public void Stats_WithNoMatch_IsAnEmptyInstanceList()
    {
        HttpResponseMessage response = _server.Get("/stats");

        AssertHeaders(response, HttpStatusCode.OK, "text/plain");
        // The list is indented with plain line feeds, and an empty list stays on one line.
        Assert.Equal("{\n  \"instances\": []\n}", Body(response));
    }

    [Fact]
    public void Admin_WithNoMatch_OffersTheDefaultStart_AndEveryShippedScene()
    {
        HttpResponseMessage response = _server.Get("/admin");

        AssertHeaders(response, HttpStatusCode.OK, HttpServer.PageContentType);
        // With no match there is no remove form: the default start button is followed directly by
        // the add form.
        Assert.Equal(
            "<!DOCTYPE html>\n<meta charset=\"utf-8\"><body><header><h2>Game instances</h2></header>"
            + "<form action=\"/start\"><input type=\"submit\" value=\"Start default\"></form>"
            + AddForm + "</body>\n</html>",
            Body(response));
    }

    [Fact]
    public void StartedMatch_IsListedWithItsPlayers_FoundByItsHash_AndKilled()
    {
        HttpResponseMessage started = _server.Post("/api/inst_start", "{\"scene\":\"TestScene\",\"name\":\"a\"}");
        AssertHeaders(started, HttpStatusCode.OK, "text/plain");
        // The start request is acknowledged with an empty body; the match itself appears only
        // after further frames, hence the wait on the next line.
        Assert.Equal(0, started.Content.Headers.ContentLength);
        Assert.True(_server.StepUntil(() => Multiverse.Instances.ContainsKey("a")));
        GameInstance instance = Multiverse.Instances["a"].GameInstance!;
        // The hash of the match's address is the key under which /api/inst/ finds it, and the same
        // number is listed as "h".
        int hash = HttpResponder.HostUriHash(instance.HostUri);

        using JsonDocument stats = JsonDocument.Parse(_server.GetText("/stats"));
        JsonElement listed = Assert.Single(stats.RootElement.GetProperty("instances").EnumerateArray());
        // The list entry has seven properties; the single-match answer below has the same seven in
        // the same order, then "players".
        AssertInstance(listed, instance, ["name", "at", "content", "ready", "clients", "uptime", "h"]);

        using JsonDocument one = JsonDocument.Parse(_server.GetText("/api/inst/" + hash));
        AssertInstance(one.RootElement, instance, ["name", "at", "content", "ready", "clients", "uptime", "h", "players"]);
        Assert.Empty(one.RootElement.GetProperty("players").EnumerateArray());

        // Neither a key that is no number nor the hash of no match is an error: both give an empty
        // object. Flipping the lowest bit with ^ 1 guarantees a number other than the only match's
        // hash.
        Assert.Equal("{}", _server.GetText("/api/inst/abc"));
        Assert.Equal("{}", _server.GetText("/api/inst/" + (hash ^ 1)));

        HttpResponseMessage killed = _server.Post("/api/inst_kill", "{\"name\":\"a\"}");
        Assert.Equal(HttpStatusCode.OK, killed.StatusCode);
        // No frame is stepped between the answer and this check, so the kill must have taken
        // effect by the time it is answered.
        Assert.Empty(Multiverse.Instances);
        Assert.Equal("{\n  \"instances\": []\n}", _server.GetText("/stats"));
    }

    /// <summary>
    /// A missing or empty scene, and a kill without a name, give 500 with the exception's type and
    /// message. Input that can be read but is refused gives 400 with the bare reason. Only the
    /// start of the text is compared, because the JSON parser's own message follows in one case.
    /// </summary>
    [Theory]
    [InlineData("/api/inst_start", "{\"name\":\"7\"}", 500, "Internal server error\nSystem.InvalidOperationException: Invalid scene ")]
    [InlineData("/api/inst_start", "{\"name\":\"7\",\"scene\":\"\"}", 500, "Internal server error\nSystem.InvalidOperationException: Invalid scene ")]
    [InlineData("/api/inst_kill", "{}", 500, "Internal server error\nSystem.InvalidOperationException: Invalid scene ")]
    [InlineData("/api/inst_start", "{\"name\":\"7\",\"scene\":\"Nowhere\"}", 400, "Unknown scene 'Nowhere'.")]
    [InlineData("/api/inst_start", "{\"name\":\"7\",\"scene\":\"../settings/game-settings\"}", 400, "Unknown scene '../settings/game-settings'.")]
    [InlineData("/api/inst_start", "{\"scene\":\"TestScene\"}", 400, "A match needs a non-empty id.")]
    [InlineData("/api/inst_start", "{\"name\":", 400, "The body is not JSON: ")]
    [InlineData("/api/inst_start", "[\"TestScene\"]", 400, "The body must be a JSON object.")]
    public void BadStartOrKill_IsRefusedWithItsReason_AndNothingStarts(string path, string body, int status, string text)
    {
        HttpResponseMessage response = _server.Post(path, body);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("ERROR", response.ReasonPhrase);
        string answer = Body(response);
        Assert.StartsWith(text, answer, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the 500
        // answers carry the message without the trace.
        Assert.DoesNotContain("   at ", answer, StringComparison.Ordinal);
        // A refusal must leave neither a match in the making nor a raised creation count, and the
        // server must still answer the next request.
        Assert.Equal(0, Multiverse.PendingCount);
        Assert.Equal(0, Multiverse.CreationsCount);
        Assert.Equal(HttpStatusCode.OK, _server.Get("/stats").StatusCode);
    }

    [Fact]
    public void AddAndRemove_ThroughTheAdminForms()
    {
        // Port 0 asks for any free port. The form sends no id, so the match is named after the
        // creation count, which is 0 here.
        HttpResponseMessage added = _server.Get("/add?gamescene=TestScene&port=0");
        AssertHeaders(added, HttpStatusCode.OK, HttpServer.PageContentType);
        Assert.Equal(BackPage("Game is creating"), Body(added));
        Assert.True(_server.StepUntil(() => Multiverse.Instances.ContainsKey("0")));
        // The real port is known only once the match listens, so the expected page takes the
        // address from the live match.
        string uri = Multiverse.Instances["0"].GameInstance!.HostUri!.ToString();

        Assert.Equal(
            "<!DOCTYPE html>\n<meta charset=\"utf-8\"><body><header><h2>Game instances</h2></header>"
            + "<form action=\"/remove\"><label for=\"Id0\">Server Id: 0 | </label><input type=\"hidden\"name = \"serverid\"value = \"0\" > "
            + "<label for=\"Idgamescene\">Scene: TestScene | </label><label for=\"Idport\">Uri: " + uri + "</label>"
            + "<input type=\"submit\" value=\"Terminate\"></form>"
            + AddForm + "</body>\n</html>",
            _server.GetText("/admin"));

        // An unknown id gets the same page as a real one; only the instance list tells them apart.
        Assert.Equal(BackPage("Game is terminating"), _server.GetText("/remove?serverid=9"));
        Assert.Single(Multiverse.Instances);
        Assert.Equal(BackPage("Game is terminating"), _server.GetText("/remove?serverid=0"));
        Assert.Empty(Multiverse.Instances);

        _server.GetText("/add?gamescene=TestScene&port=0");
        // The count is 1 after the first creation and does not drop on removal, so the second
        // match is "1" although no match is left.
        Assert.True(_server.StepUntil(() => Multiverse.Instances.ContainsKey("1")), "the next id is the creation count");
    }

    /// <summary>
    /// A missing port fails on lookup, an empty or non-numeric one on parsing, both with 500. The
    /// value 70000 parses but is out of range, so it gives 400. The %253C row shows that a value is
    /// decoded once: it becomes %3C, not &lt;.
    /// </summary>
    [Theory]
    [InlineData("/add?gamescene=TestScene", 500, "Internal server error\nSystem.InvalidOperationException: The path")]
    [InlineData("/add?gamescene=TestScene&port=", 500, "Internal server error\nSystem.FormatException")]
    [InlineData("/add?gamescene=TestScene&port=abc", 500, "Internal server error\nSystem.FormatException")]
    [InlineData("/add?gamescene=TestScene&port=70000", 400, "Invalid port 70000")]
    [InlineData("/add?gamescene=%3Cscript%3E&port=0", 400, "Unknown scene '<script>'.")]
    [InlineData("/add?gamescene=%253Cscript%253E&port=0", 400, "Unknown scene '%3Cscript%3E'.")]
    [InlineData("/add?gamescene=../maps/TestScene&port=0", 400, "Unknown scene '../maps/TestScene'.")]
    [InlineData("/add?port=0", 400, "Unknown scene ''.")]
    public void BadAddForm_IsRefused_AndTheServerKeepsServing(string path, int status, string text)
    {
        HttpResponseMessage response = _server.Get(path);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.StartsWith(text, Body(response), StringComparison.Ordinal);
        Assert.Equal(0, Multiverse.PendingCount);
        Assert.Equal(HttpStatusCode.OK, _server.Get("/admin").StatusCode);
    }

    [Theory]
    [InlineData("/startx")]
    [InlineData("/start/")]
    [InlineData("/admin.php")]
    [InlineData("/addx?gamescene=TestScene&port=0")]
    [InlineData("/remove/0")]
    public void PagesAnswerOnlyTheirOwnPath(string path)
    {
        HttpResponseMessage response = _server.Get(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The text echoes the path as it was requested, query included, so
        // /addx?gamescene=TestScene&port=0 comes back whole.
        Assert.Equal("File not found " + path, Body(response));
        Assert.Equal(0, Multiverse.PendingCount);
        Assert.Equal(0, Multiverse.CreationsCount);
    }

    [Fact]
    public void StartDefault_CreatesMatchOneOnTestSceneAtUdp2345_WhenThatPortIsFree()
    {
        // Asked before the request, because the request itself may take the port. Null means that
        // a match may be created, so the result decides which of the two answers is expected.
        string? refusal = Multiverse.CheckCreation(HttpServer.DefaultScene, HttpServer.DefaultMatchPort);
        HttpResponseMessage response = _server.Get("/start");

        if (refusal is not null)
        {
            // Another program on this machine holds the port: the page says so instead of failing later.
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Equal(refusal, Body(response));
            return;
        }

        Assert.Equal(BackPage("Game has been created"), Body(response));
        // The default start uses the fixed id "1", not the creation count, which would give "0"
        // for a first match.
        Assert.True(_server.StepUntil(() => Multiverse.Instances.ContainsKey("1")));
        Assert.Equal(2345, Multiverse.Instances["1"].GameInstance!.HostUri!.Port);
        Assert.Equal("TestScene", Multiverse.Instances["1"].GameScene.Scene.Name);
    }

    /// <summary>
    /// A form sends a space as + and other clients as %20, so both spellings must reach the id "a
    /// b".
    /// </summary>
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("a b", "a%20b")]
    [InlineData("名前", "%E5%90%8D%E5%89%8D")]
    [InlineData("<x>&y", "%3Cx%3E%26y")]
    [InlineData("100%", "100%25")]
    public void Remove_DecodesTheIdOnce_AsABrowserSendsIt(string id, string encoded)
    {
        _server.Create(id);
        // A decoy whose id is the encoded spelling of "100%". If the server skipped decoding, the
        // request 100%25 would remove this match and leave the intended one.
        _server.Create("100%25");
        Assert.Equal(2, Multiverse.Count);

        Assert.Equal(BackPage("Game is terminating"), _server.GetText("/remove?serverid=" + encoded));

        Assert.False(Multiverse.Instances.ContainsKey(id));
        // Together with the line above, this leaves the decoy as the one survivor, so nothing else
        // was removed.
        Assert.Single(Multiverse.Instances);
    }

    [Fact]
    public void SecondStartOrDuplicateName_SaysNothingWasCreated()
    {
        _server.Create("taken");
        HttpResponseMessage duplicate = _server.Post("/api/inst_start", "{\"scene\":\"TestScene\",\"name\":\"taken\"}");
        // A taken name is a conflict, 409, unlike the 400 given for an unknown scene or a bad
        // port.
        Assert.Equal(HttpStatusCode.Conflict, duplicate.StatusCode);
        Assert.Equal("Match 'taken' already exists; nothing was created.", Body(duplicate));

        // Match "1" on UDP 2345 when the port is free here; a port taken by another program is refused first.
        _server.Create(HttpServer.DefaultMatchId);
        HttpResponseMessage second = _server.Get("/start");
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);
        Assert.Equal("Match '1' already exists; nothing was created.", Body(second));
        // Only "taken" and "1" exist, and neither refused request left a creation pending.
        Assert.Equal(2, Multiverse.Count);
        Assert.Equal(0, Multiverse.PendingCount);
    }

    [Fact]
    public void Pages_AreUtf8_SoNonAsciiIdsReadAsWritten()
    {
        _server.Create("名前");

        HttpResponseMessage response = _server.Get("/admin");

        Assert.Equal("utf-8", response.Content.Headers.ContentType!.CharSet);
        // The id must stand in the page as raw characters, and the charset in the header tells the
        // browser how to read them.
        Assert.Contains("Server Id: 名前 | ", Body(response), StringComparison.Ordinal);
    }

    [Fact]
    public void ThousandAndTwentyFourIdleConnections_DoNotKeepTheOperatorsStatusRequestOut()
    {
        var idle = new List<Socket>();
        try
        {
            // These connections send nothing. Each socket is put in the list before it connects,
            // so the finally block also releases one whose connect failed.
            for (int i = 0; i < 1024; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                idle.Add(socket);
                socket.Connect(new IPEndPoint(IPAddress.Loopback, _server.Port));
            }

            // The status request must come after the server has counted all 1024 connections;
            // otherwise it could be served before they weigh on it.
            Assert.True(_server.StepUntil(() => _server.Http.Server!.OpenConnectionCount == 1024));

            Assert.Equal("{\n  \"instances\": []\n}", _server.GetText("/stats"));
        }
        finally
        {
            foreach (Socket socket in idle)
            {
                socket.Dispose();
            }
        }
    }

    [Fact]
    public void AdminPage_EscapesWhatItWrites()
    {
        // After the C# and JSON escapes are undone, the id is <b onmouseover="x()">&</b>, which
        // holds the four characters checked below: <, >, the double quote and &.
        _server.Post("/api/inst_start", "{\"scene\":\"TestScene\",\"name\":\"<b onmouseover=\\\"x()\\\">&</b>\"}");
        Assert.True(_server.StepUntil(() => Multiverse.Instances.Count == 1));

        string page = _server.GetText("/admin");

        Assert.Contains("Server Id: &lt;b onmouseover=&quot;x()&quot;&gt;&amp;&lt;/b&gt; | ", page, StringComparison.Ordinal);
        // The trailing space matters: the page's own <body> also begins with <b, but only the
        // unescaped id would contain <b followed by a space.
        Assert.DoesNotContain("<b ", page, StringComparison.Ordinal);
        // CreateBackMessage escapes its argument, while BackPage inserts text as given, so the
        // expected message is passed already escaped.
        Assert.Equal(BackPage("a &lt;message&gt;"), HttpServer.CreateBackMessage("a <message>"));
    }

    [Fact]
    public void PortOfALiveMatch_IsRefusedToTheNextOne()
    {
        _server.Post("/api/inst_start", "{\"scene\":\"TestScene\",\"name\":\"a\"}");
        Assert.True(_server.StepUntil(() => Multiverse.Instances.ContainsKey("a")));
        // The match was started without a port, so the one it listens on is read from its address.
        int port = Multiverse.Instances["a"].GameInstance!.HostUri!.Port;

        HttpResponseMessage response = _server.Get("/add?gamescene=TestScene&port=" + port);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("Port " + port + " is used by match 'a'.", Body(response));
    }

    [Fact]
    public void Put_IsRefusedWithOnlyTheOriginHeader()
    {
        HttpResponseMessage response = _server.Await(_server.Client.PutAsync("/stats", new StringContent("{}")));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("ERROR", response.ReasonPhrase);
        // A refused method still carries the cross-origin header, but no content type and no body,
        // so AssertHeaders, which expects a content type, does not fit here.
        Assert.Equal("*", Assert.Single(response.Headers.GetValues("Access-Control-Allow-Origin")));
        Assert.Null(response.Content.Headers.ContentType);
        Assert.Empty(_server.Await(response.Content.ReadAsByteArrayAsync()));
    }

    [Fact]
    public void Server_ListensOnLoopbackOnly_UnderItsThreadName()
    {
        Assert.Equal(IPAddress.Loopback, _server.Http.Server!.LocalAddress);
        Assert.Equal("AutoServer GameServerHttp", _server.Http.Server.ListenerThread!.Name);

        // A second server on a port in use does not listen, and says so only through its port.
        var second = new HttpResponder { Port = _server.Port, Multiverse = Multiverse };
        // Init must not throw on the taken port: the server object exists and reports port 0.
        second.Init();
        Assert.Equal(0, second.Server!.Port);
        second.Terminate();
        // Ending the second responder must not disturb the first, which still owns the port.
        Assert.Equal(HttpStatusCode.OK, _server.Get("/stats").StatusCode);
    }

    private static string BackPage(string message) =>
        "<meta charset=\"utf-8\"><form action=\"/admin\"><label for=\"lab\">" + message + "</label><input type=\"submit\" value=\"Back\"></form>";

    /// <summary>
    /// Fits only a match named "a" with no clients, as the fixed name and the zero count show. The
    /// property names are compared as an ordered array, so adding or moving one breaks the test.
    /// The content is the match's address without its korframe: scheme.
    /// </summary>
    private static void AssertInstance(JsonElement listed, GameInstance instance, string[] properties)
    {
        Assert.Equal(properties, listed.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("a", listed.GetProperty("name").GetString());
        Assert.Equal(instance.HostUri!.ToString(), listed.GetProperty("at").GetString());
        Assert.Equal("l?listen=0", listed.GetProperty("content").GetString());
        Assert.True(listed.GetProperty("ready").GetBoolean());
        Assert.Equal(0, listed.GetProperty("clients").GetInt32());
        Assert.True(listed.GetProperty("uptime").GetSingle() >= 0f);
        Assert.Equal(HttpResponder.HostUriHash(instance.HostUri), listed.GetProperty("h").GetInt32());
    }

    /// <summary>
    /// The reason phrase is OK for 200 and ERROR for other codes, and the answer is HTTP 1.0
    /// whatever version the client asked for.
    /// </summary>
    private static void AssertHeaders(HttpResponseMessage response, HttpStatusCode status, string contentType)
    {
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(status == HttpStatusCode.OK ? "OK" : "ERROR", response.ReasonPhrase);
        Assert.Equal(new Version(1, 0), response.Version);
        Assert.Equal("*", Assert.Single(response.Headers.GetValues("Access-Control-Allow-Origin")));
        Assert.Equal(contentType, response.Content.Headers.ContentType!.ToString());
    }

    /// <summary>
    /// The declared length must equal the number of bytes, not characters: 名前 counts as 6 in UTF-8.
    /// </summary>
    private string Body(HttpResponseMessage response)
    {
        byte[] bytes = _server.Await(response.Content.ReadAsByteArrayAsync());
        Assert.Equal(bytes.Length, response.Content.Headers.ContentLength);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }
}
