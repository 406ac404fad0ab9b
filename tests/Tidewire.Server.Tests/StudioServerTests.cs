/*
 * Checks the paths the game calls against a real server: the documents it reads, the reports it
 * sends, and what is refused. The tests are written once in the abstract class, and two subclasses
 * run them on SQLite and on PostgreSQL by naming a Kind. Each test gets a fresh database from
 * InitializeAsync but starts its own server, because settings, clock and number of servers differ
 * between tests. Reports go in through the helpers of RunningServer or as raw bodies; results are
 * read back as "pass/perfect" lines from CounterLineAsync, as day rows from the store, or as JSON.
 * Tests about days move a HandClock by hand.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>The game's paths against a real server, once on SQLite and once on PostgreSQL (the two classes below).</summary>
public abstract class StudioServerTests : IAsyncLifetime
{
    protected abstract SqlKind Kind { get; }

    /// <summary>
    /// The order matters: expected stamps and notes are written in it, and the data array of
    /// notice.json follows it too, so index 0 is en, 1 is cn and 2 is cntw.
    /// </summary>
    static readonly string[] Languages = ["en", "cn", "cntw"];

    TestDatabase database = null!;

    /// <summary>
    /// Lets the PostgreSQL subclass open a store on the same database for its own test.
    /// </summary>
    protected TestDatabase Database => database;

    /// <summary>
    /// Only the database is made here. No server runs yet, so a test can first change the settings
    /// or put old data into the database.
    /// </summary>
    public Task InitializeAsync()
    {
        database = TestDatabases.Create(Kind);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await database.DisposeAsync();

    /// <summary>
    /// Checks status and media type before parsing, so an error answer fails on its status and not
    /// as broken JSON. Clone gives an element that does not depend on the parsed document.
    /// </summary>
    static async Task<JsonElement> GetJsonAsync(HttpClient client, string path)
    {
        using var response = await client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// One "pass/perfect" text per level, in the order of the default settings: index 0 is
    /// FirstLight, 1 shelter, 2 crisis, 3 city and 4 handong. GetString throws on a JSON number, so
    /// each use also checks that the counters are sent as strings.
    /// </summary>
    static async Task<string[]> CounterLineAsync(HttpClient client)
    {
        var list = await GetJsonAsync(client, "/tidewire/getlevel");
        return [.. list.EnumerateArray().Select(e => $"{e.GetProperty("pass").GetString()}/{e.GetProperty("perfect").GetString()}")];
    }

    [StoreFact]
    public async Task A_new_database_serves_every_document_in_the_shape_the_game_reads()
    {
        await using var server = await RunningServer.StartAsync(Database);

        var android = (await GetJsonAsync(server.Client, "/tidewire/version.json")).GetProperty("android");
        Assert.Equal("1.0.0", android.GetProperty("version").GetString());
        Assert.Equal("1.0.0", android.GetProperty("canver").GetString());
        Assert.Equal("notes|说明|說明", string.Join('|', Languages.Select(l => android.GetProperty(l).GetString())));

        var counters = await GetJsonAsync(server.Client, "/tidewire/getlevel");
        // All five configured levels are listed before any of them has a report.
        Assert.Equal(5, counters.GetArrayLength());
        Assert.All(counters.EnumerateArray(), e =>
        {
            Assert.Equal(JsonValueKind.String, e.GetProperty("pass").ValueKind);
            Assert.Equal("0", e.GetProperty("perfect").GetString());
        });

        var date = (await GetJsonAsync(server.Client, "/tidewire/Notifications/date.json")).GetProperty("date");
        // Seeding an announcement list gives it stamp 1, the base for the stamps expected in the
        // other tests.
        Assert.Equal([1, 1, 1], Languages.Select(l => date.GetProperty(l).GetInt32()));

        var data = (await GetJsonAsync(server.Client, "/tidewire/Notifications/notice.json")).GetProperty("data");
        Assert.Equal(3, data.GetArrayLength());
        Assert.Equal(1, data[1].GetProperty("length").GetInt32());
        Assert.Equal("你好", data[1].GetProperty("notice")[0].GetProperty("title").GetString());
        Assert.Equal("First", data[0].GetProperty("notice")[0].GetProperty("text").GetString());

        using var ip = await server.Client.GetAsync("/ip");
        Assert.Equal("text/plain", ip.Content.Headers.ContentType?.MediaType);
        // The client connects over the loopback interface, so the caller's address is known in
        // advance.
        Assert.Equal("127.0.0.1", await ip.Content.ReadAsStringAsync());
    }

    [StoreFact]
    public async Task Each_accepted_won_run_counts_once_on_its_own_level_and_day()
    {
        // One minute before midnight UTC, so that a small step of the clock leads into the next
        // day.
        var clock = new HandClock(new DateTimeOffset(2026, 3, 1, 23, 59, 0, TimeSpan.Zero));
        await using var server = await RunningServer.StartAsync(Database, time: clock);

        foreach (bool perfect in new[] { true, false, true })
        {
            using var response = await server.WonRunAsync("crisis", perfect);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // 23:59 plus two minutes is 00:01 on 2 March, so the next run belongs to another day.
        clock.Now = clock.Now.AddMinutes(2);
        (await server.WonRunAsync("handong", false)).Dispose();

        // Three runs of crisis, two of them perfect, give 3/2 at index 2. The one plain run of
        // handong gives 1/0 at index 4. The totals take no notice of the day.
        Assert.Equal(["0/0", "0/0", "3/2", "0/0", "1/0"], await CounterLineAsync(server.Client));
        var days = await server.Store.GetDaysAsync(10, default);
        // Newest day first. After the date come openings, passes and perfect passes, so the three
        // runs before midnight read 0, 3, 2 and the one after it 0, 1, 0.
        Assert.Equal([new DayReport("2026-03-02", 0, 1, 0), new DayReport("2026-03-01", 0, 3, 2)], days);
    }

    [StoreFact]
    public async Task A_device_opening_the_game_counts_once_a_day()
    {
        var clock = new HandClock(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero));
        await using var server = await RunningServer.StartAsync(Database, time: clock);

        using (var first = await server.OpenAsync("device-a"))
        {
            Assert.Equal("ok", await first.Content.ReadAsStringAsync());
        }

        // A repeated opening is no error: it gets status 200 as well, and only the text tells that
        // it was not counted.
        using (var again = await server.OpenAsync("device-a"))
        {
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
            Assert.Equal("ok, already counted today", await again.Content.ReadAsStringAsync());
        }

        (await server.OpenAsync("device-b")).Dispose();
        // A whole day later the same device counts again. The first day has two openings, from
        // device-a and device-b, and the second has one.
        clock.Now = clock.Now.AddDays(1);
        (await server.OpenAsync("device-a")).Dispose();

        Assert.Equal([new DayReport("2026-03-02", 1, 0, 0), new DayReport("2026-03-01", 2, 0, 0)], await server.Store.GetDaysAsync(10, default));
    }

    [StoreFact]
    public async Task Values_that_look_like_SQL_are_stored_as_they_are()
    {
        await using var server = await RunningServer.StartAsync(Database);
        // Both values would break out of a quoted SQL string if they were pasted into a statement;
        // passed as parameters they are only text.
        const string name = "Robert'); DROP TABLE opens; --";

        using var response = await server.OpenAsync("x' OR '1'='1", name);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        await using var connection = await server.Store.Source.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        // Reads the table itself, not through the store's own methods, to see exactly what was
        // written. The last read must find no second row.
        command.CommandText = "SELECT device, name FROM opens";
        await using var reader = await command.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        Assert.Equal(("x' OR '1'='1", name), (reader.GetString(0), reader.GetString(1)));
        Assert.False(await reader.ReadAsync());
    }

    /// <summary>
    /// Path, raw body, content type and expected status. A wrong key gives 403, an unknown level
    /// 404, JSON 415 and a body of over a million letters (1 &lt;&lt; 20) 413. The rest give 400:
    /// fields missing, repeated, unknown, blank or with a wrong value, broken percent escapes, NUL
    /// characters and bytes that are not UTF-8. Of those, %FF never occurs in UTF-8, %C3 must be
    /// followed by a continuation byte, which %28 is not, and %ED%A0%80 encodes a lone surrogate.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> BadReports() => new()
    {
        { "/tidewire/setlevel", $"key=wrong&id=crisis&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.Forbidden },
        { "/tidewire/setlevel", $"key={RunningServer.Key}x&id=crisis&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.Forbidden },
        { "/tidewire/setlevel", "key=&id=crisis&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.Forbidden },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=nowhere&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.NotFound },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis'%20OR%20'1'='1&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.NotFound },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis;%20DROP%20TABLE%20levels&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.NotFound },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&perfect=yes", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&id=city&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&perfect=yes&pass=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&perfect=yes&pass=yes&extra=1", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&perfect=maybe&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&perfect=yes&pass=no", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=cr%FFisis&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&perfect=yes&pass=ye%G5", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&perfect=yes&pass=yes%", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"{{\"key\":\"{RunningServer.Key}\",\"id\":\"crisis\"}}", "application/json", HttpStatusCode.UnsupportedMediaType },
        { "/tidewire/set", $"key=wrong&id=0&name=a&code=b&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.Forbidden },
        { "/tidewire/set", $"key={RunningServer.Key}&id=1&name=a&code=b&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=a&code=&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=a&code=b", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=a&code=b&code=c&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name={new string('n', 257)}&code=b&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=%C3%28&code=b&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=%ED%A0%80&code=b&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis%00&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}%00&id=crisis&perfect=yes&pass=yes", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=a%00b&code=b&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=a&code=%00&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=a&code=b&platform=Linux%00", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=a&code=%20&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name=a&code=+%09+&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "/tidewire/setlevel", $"key={RunningServer.Key}&id=crisis&perfect=yes&pass=yes&pad={new string('a', 1 << 20)}", "application/x-www-form-urlencoded", HttpStatusCode.RequestEntityTooLarge },
        { "/tidewire/set", $"key={RunningServer.Key}&id=0&name={new string('a', 1 << 20)}&code=b&platform=c", "application/x-www-form-urlencoded", HttpStatusCode.RequestEntityTooLarge },
    };

    [StoreTheory]
    [MemberData(nameof(BadReports))]
    public async Task A_bad_report_is_refused_stores_nothing_and_the_server_goes_on(string path, string body, string contentType, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync(Database);

        // The body is sent byte for byte as the row has it. FormUrlEncodedContent would escape the
        // percent signs again, and the broken escapes would reach the server as valid text.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        using var response = await server.Client.PostAsync(path, content);

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(["0/0", "0/0", "0/0", "0/0", "0/0"], await CounterLineAsync(server.Client));
        // An empty list means that not even a day row with zeros was created.
        Assert.Empty(await server.Store.GetDaysAsync(10, default));
        // A good report right after is still counted: nothing about the bad one stuck.
        (await server.WonRunAsync("crisis", perfect: true)).Dispose();
        // Index 2 is crisis, the level that many of the bad reports name, so 1/1 shows that only
        // the good one was counted.
        Assert.Equal("1/1", (await CounterLineAsync(server.Client))[2]);
    }

    /// <summary>
    /// The GET rows carry a report in the query, which must not be taken for a posted one. For the
    /// row with "..", the client's Uri folds the path before sending, so the server is asked for
    /// /etc/passwd.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> WrongMethodsAndPaths() => new()
    {
        { "POST", "/tidewire/version.json", HttpStatusCode.MethodNotAllowed },
        { "POST", "/tidewire/getlevel", HttpStatusCode.MethodNotAllowed },
        { "POST", "/tidewire/Notifications/date.json", HttpStatusCode.MethodNotAllowed },
        { "POST", "/tidewire/Notifications/notice.json", HttpStatusCode.MethodNotAllowed },
        { "GET", "/tidewire/setlevel?key=k&id=crisis&perfect=yes&pass=yes", HttpStatusCode.MethodNotAllowed },
        { "GET", "/tidewire/set?key=k&id=0&name=a&code=b&platform=c", HttpStatusCode.MethodNotAllowed },
        { "PUT", "/tidewire/setlevel", HttpStatusCode.MethodNotAllowed },
        { "GET", "/tidewire/../etc/passwd", HttpStatusCode.NotFound },
        { "GET", "/tidewire/Notifications/notice.json.bak", HttpStatusCode.NotFound },
    };

    [StoreTheory]
    [MemberData(nameof(WrongMethodsAndPaths))]
    public async Task A_wrong_method_or_path_is_refused_and_stores_nothing(string method, string path, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync(Database);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // POST and PUT get a form with the right key, so a refusal is not due to the key. GET is
        // sent without a body.
        if (method != "GET")
        {
            request.Content = new FormUrlEncodedContent([KeyValuePair.Create("key", RunningServer.Key), KeyValuePair.Create("id", "crisis")]);
        }

        using var response = await server.Client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        // The status alone would not show that a report was left uncounted, so both the totals and
        // the days are checked.
        Assert.Equal(["0/0", "0/0", "0/0", "0/0", "0/0"], await CounterLineAsync(server.Client));
        Assert.Empty(await server.Store.GetDaysAsync(10, default));
    }

    [StoreFact]
    public async Task A_report_sent_in_pieces_of_invalid_UTF8_bytes_is_refused()
    {
        await using var server = await RunningServer.StartAsync(Database);
        // The two bytes stand unescaped in the body, where BadReports sends the same pair as
        // %C3%28. 0xC3 opens a two-byte character and 0x28 cannot end one, so the name is not
        // valid UTF-8.
        byte[] body = [.. Encoding.ASCII.GetBytes($"key={RunningServer.Key}&id=0&name="), 0xC3, 0x28, .. Encoding.ASCII.GetBytes("&code=b&platform=c")];
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");

        using var response = await server.Client.PostAsync("/tidewire/set", content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(await server.Store.GetDaysAsync(10, default));
    }

    [StoreFact]
    public async Task An_address_past_its_report_limit_is_answered_429_and_not_counted()
    {
        // DefaultSettings builds a new object on each call, so the lower limit stays within this
        // test. It is set before the server starts.
        var settings = RunningServer.DefaultSettings();
        settings.Limits.ReportsPerMinute = 3;
        await using var server = await RunningServer.StartAsync(Database, settings);

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
        {
            using var response = await server.WonRunAsync("FirstLight", perfect: false);
            statuses.Add(response.StatusCode);
        }

        // The limit of three lets exactly three of the five reports through, and the counter below
        // must agree: 3/0, with the two refused ones left out.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429], statuses);
        Assert.Equal("3/0", (await CounterLineAsync(server.Client))[0]);
        // Reads have a limit of their own and still answer.
        using var read = await server.Client.GetAsync("/tidewire/version.json");
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
    }

    /// <summary>
    /// Runs a statement on the server's own database, to set up states that no reasonable number of
    /// reports would reach. The text is executed as it stands, so pass only SQL written in the
    /// test.
    /// </summary>
    static async Task ExecuteAsync(RunningServer server, string sql)
    {
        await using var connection = await server.Store.Source.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    [StoreFact]
    public async Task Counters_and_stamps_at_the_largest_number_stay_there_on_both_databases()
    {
        var clock = new HandClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await RunningServer.StartAsync(Database, time: clock);
        // This is long.MaxValue, the largest signed 64-bit number; one more would overflow.
        const string Largest = "9223372036854775807";
        // perfect starts one below the largest number, so the first perfect run can still move it
        // and the second must leave it where it is.
        await ExecuteAsync(server, $"UPDATE levels SET pass = {Largest}, perfect = {Largest} - 1 WHERE level_id = 'crisis'");
        // The day has to equal the clock's date, or the runs would open a row of their own and
        // never meet the full counter.
        await ExecuteAsync(server, $"INSERT INTO level_days (day, level_id, pass, perfect) VALUES ('2026-03-01', 'crisis', {Largest}, 0)");
        await ExecuteAsync(server, $"UPDATE announcements SET stamp = {Largest} WHERE language = 'en'");

        foreach (bool perfect in new[] { true, true, false })
        {
            using var response = await server.WonRunAsync("crisis", perfect);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // A publication normally adds one to the stamp; at the largest number the stamp must stay
        // and the call must still succeed.
        await server.Store.PublishAsync("en", [new Notice("t", "x")], default);

        Assert.Equal($"{Largest}/{Largest}", (await CounterLineAsync(server.Client))[2]);
        // The day's passes stay at the largest number, while its perfect passes started at 0 and
        // count the two perfect runs as usual. Single also shows that no second day row appeared.
        Assert.Equal(new DayReport("2026-03-01", 0, long.MaxValue, 2), Assert.Single(await server.Store.GetDaysAsync(10, default)));
        var date = (await GetJsonAsync(server.Client, "/tidewire/Notifications/date.json")).GetProperty("date");
        // Read as a 64-bit number, because GetInt32 would throw on a value this large.
        Assert.Equal(long.MaxValue, date.GetProperty("en").GetInt64());
        // The other levels go on counting.
        (await server.WonRunAsync("city", perfect: false)).Dispose();
        // Index 3 is city: a full counter on one level does not hold up another.
        Assert.Equal("1/0", (await CounterLineAsync(server.Client))[3]);
    }

    [StoreFact]
    public async Task Publishing_moves_only_that_languages_stamp_and_replaces_its_list()
    {
        await using var server = await RunningServer.StartAsync(Database);

        // Published through the store while the server is running, so the requests below also show
        // that the new list is served without a restart.
        await server.Store.PublishAsync("cntw", [new Notice("更新", "新關卡"), new Notice("維護", "週日")], default);

        var date = (await GetJsonAsync(server.Client, "/tidewire/Notifications/date.json")).GetProperty("date");
        // Only the last number, for cntw, goes from 1 to 2.
        Assert.Equal([1, 1, 2], Languages.Select(l => date.GetProperty(l).GetInt32()));
        var traditional = (await GetJsonAsync(server.Client, "/tidewire/Notifications/notice.json")).GetProperty("data")[2];
        // The list was seeded with one announcement. A length of 2 and not 3 shows that publishing
        // replaces the list instead of adding to it.
        Assert.Equal(2, traditional.GetProperty("length").GetInt32());
        Assert.Equal("維護", traditional.GetProperty("notice")[1].GetProperty("title").GetString());
    }

    [StoreFact]
    public async Task A_server_started_on_a_first_version_database_upgrades_it_and_keeps_its_counts()
    {
        // The block closes this store before the server opens the same database.
        await using (var old = Database.OpenStore())
        {
            // The target stops the migration at the first version, which leaves the database as an
            // old server would have it.
            Assert.Equal(1, await Migrations.ApplyAsync(old.Source, old.Kind, default, target: 1));
            await using var connection = await old.Source.OpenConnectionAsync();
            await using var insert = connection.CreateCommand();
            // Put in by hand, with counts above zero, so that an upgrade which drops or resets the
            // row would be seen.
            insert.CommandText = "INSERT INTO levels (level_id, pass, perfect) VALUES ('shelter', 41, 7)";
            await insert.ExecuteNonQueryAsync();
        }

        await using var server = await RunningServer.StartAsync(Database);

        // Nothing here calls the migration again, so reaching the latest version shows that
        // starting the server ran the remaining steps.
        Assert.Equal(Migrations.Latest, await Migrations.VersionOfAsync(server.Store.Source, default));
        (await server.WonRunAsync("shelter", perfect: true)).Dispose();
        // One perfect run on top of 41 and 7 gives 42/8; index 1 is shelter.
        Assert.Equal("42/8", (await CounterLineAsync(server.Client))[1]);
        // Only the new run has a day. The 41 older passes were stored as a total and are not
        // spread over days.
        Assert.Equal(1, (await server.Store.GetDaysAsync(1, default))[0].Passes);
    }

    [StoreFact]
    public async Task Two_instances_on_one_database_count_every_report_of_both()
    {
        await using var first = await RunningServer.StartAsync(Database);
        // The second server starts on a database that the first has already migrated and seeded,
        // which must work as well.
        await using var second = await RunningServer.StartAsync(Database);

        // Select is lazy, so the requests start when Task.WhenAll goes through the sequence. It
        // does not wait for one before starting the next, so reports of both servers can overlap
        // in the database.
        var reports = Enumerable.Range(0, 100).Select(async i =>
        {
            // Even numbers go to the first server and odd ones to the second, 50 each. Multiples
            // of 4 are perfect, which makes 25, all of them sent to the first server.
            var server = i % 2 == 0 ? first : second;
            using var response = await server.WonRunAsync("city", perfect: i % 4 == 0);
            return response.StatusCode;
        });
        var statuses = await Task.WhenAll(reports);

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        // Both servers must show the full 100/25. One that counted in its own memory would show
        // only its own 50, and an update that overwrote another would leave the total short.
        Assert.Equal("100/25", (await CounterLineAsync(first.Client))[3]);
        Assert.Equal("100/25", (await CounterLineAsync(second.Client))[3]);
    }
}

public sealed class SqliteStudioServerTests : StudioServerTests
{
    protected override SqlKind Kind => SqlKind.Sqlite;
}

/// <summary>
/// The marker interface hides the inherited tests when no PostgreSQL is configured; the one test
/// declared here stays visible and is then reported as skipped.
/// </summary>
public sealed class PostgresStudioServerTests : StudioServerTests, IRunsOnPostgres
{
    protected override SqlKind Kind => SqlKind.Postgres;

    [PostgresPresentFact]
    public async Task PostgreSQL_is_there_to_test_on()
    {
        // Needs no server: opening a store and applying the first migration already shows that the
        // database can be reached and that tables can be created in it.
        await using var store = Database.OpenStore();
        Assert.Equal(1, await Migrations.ApplyAsync(store.Source, store.Kind, default, target: 1));
    }
}
