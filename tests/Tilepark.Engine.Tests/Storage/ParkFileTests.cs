/*
 * Checks ParkFile: exporting a park to a single file, importing that file into another data
 * folder, and refusing files that are damaged or foreign. ParkFileFixture supplies a played park
 * in a source folder, its exported bytes and an empty target folder. The refusal tests take a
 * listing of the target with content hashes, attempt the import, and compare the listing
 * afterwards, so a leftover file or changed byte shows. Damaged files are built by editing the
 * good bytes, with a fresh checksum where the fault to be found lies behind the checksum check.
 */
using System.Text;

namespace Tilepark.Engine.Tests.Storage;

/// <summary>A park written to a file and read back: the same values on any machine, and every kind of bad file turned away with nothing written.</summary>
public sealed class ParkFileTests : IDisposable
{
    private readonly ParkFileFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the saved values through a new store on the park's folder. The entries come sorted, so
    /// two parks can be compared element by element.
    /// </summary>
    private static KeyValuePair<string, object>[] Stored(ParkInfo park) =>
        new FileSettingsStore(park.path, new Log(), new ManualClock(DateTime.UnixEpoch)).SortedEntries();

    [Fact]
    public void An_imported_park_holds_the_same_values_and_picture_and_the_file_names_no_path()
    {
        ParkInfo imported = ParkFile.Import(_f.target, _f.file, ParkFileFixture.CityIsAList);

        Assert.Equal(ParkFileFixture.ParkName, imported.name);
        Assert.Equal(Stored(_f.park), Stored(imported));
        // Byte for byte the file the park's own store wrote, so nothing is re-read differently.
        Assert.Equal(File.ReadAllBytes(_f.park.settingsPath), File.ReadAllBytes(imported.settingsPath));
        Assert.Equal(_f.picture, File.ReadAllBytes(imported.picturePath));
        Assert.Equal([imported], _f.target.List());

        string text = Encoding.UTF8.GetString(_f.bytes);
        Assert.StartsWith("tilepark-park 1\n{", text, StringComparison.Ordinal);
        // The last line is the checksum, 64 lowercase hex digits, and a line feed ends the file.
        Assert.Matches("\nsha256 [0-9a-f]{64}\n$", text);
        Assert.DoesNotContain(_f.folder, text, StringComparison.Ordinal);
        // The park's name rightly stands in the file and may contain the name of its folder, so it
        // is taken out before searching for the folder.
        Assert.DoesNotContain(_f.park.folder, text.Replace(ParkFileFixture.ParkName, "", StringComparison.Ordinal), StringComparison.Ordinal);
        // The time comes from the fixture's manual clock, which makes it exact.
        Assert.Contains("\"exportedUtc\": \"2026-03-04T05:06:07Z\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_taken_name_gets_the_next_free_number_within_the_longest_name()
    {
        // The target starts empty, so the first import keeps the name, and each later one finds
        // one more name taken.
        Assert.Equal(ParkFileFixture.ParkName, ParkFile.Import(_f.target, _f.file, null).name);
        Assert.Equal(ParkFileFixture.ParkName + " (2)", ParkFile.Import(_f.target, _f.file, null).name);
        Assert.Equal(ParkFileFixture.ParkName + " (3)", ParkFile.Import(_f.target, _f.file, null).name);
        // Its own park is never written over either.
        Assert.Equal(ParkFileFixture.ParkName + " (2)", ParkFile.Import(_f.source, _f.file, null).name);
        Assert.Equal(Stored(_f.park), Stored(_f.source.Find(ParkFileFixture.ParkName)!));

        // The name is 40 UTF-16 units long: 38 letters and an emoji of two units. The suffix "
        // (2)" needs 4, so FreeName cuts the base to 36 units and the result is 40 long again.
        string longName = new string('x', 38) + "😀";
        _f.target.Create(longName);
        _f.target.Create("Park (2)");
        _f.target.Create("Park");
        Assert.Equal(new string('x', 36) + " (2)", ParkFile.FreeName(_f.target, longName));
        // A number already on the name is replaced, not added to: "Park (2)" counts on from
        // "Park", and as (2) is taken it gives "Park (3)", not "Park (2) (2)".
        Assert.Equal("Park (3)", ParkFile.FreeName(_f.target, "Park (2)"));
        // Names clash regardless of case, so "park" collides with "Park" and "Park (2)", but the
        // result keeps the case that was asked for.
        Assert.Equal("park (3)", ParkFile.FreeName(_f.target, "park"));
        Assert.Equal("New", ParkFile.FreeName(_f.target, "New"));
    }

    /// <summary>
    /// Each row names a kind of damage, the problem code expected and a piece of the message
    /// expected. The kind is also the key of the switch in Make, which throws for one it does not
    /// know, so a new row needs an arm there too.
    /// </summary>
    public static TheoryData<string, ParkFileProblem, string> BadFiles => new()
    {
        { "empty", ParkFileProblem.CutShort, "cut short" },
        { "a settings file", ParkFileProblem.Foreign, "not a park file" },
        { "a picture", ParkFileProblem.Foreign, "not a park file" },
        { "cut in its first word", ParkFileProblem.CutShort, "cut short" },
        { "cut in its first line", ParkFileProblem.CutShort, "cut short" },
        { "cut in the document", ParkFileProblem.CutShort, "cut short" },
        { "cut in the checksum", ParkFileProblem.CutShort, "cut short" },
        { "a newer format", ParkFileProblem.Newer, "newer version of the game (format 2; this version reads format 1)" },
        { "a far newer format", ParkFileProblem.Newer, "format 999999999" },
        { "format 0", ParkFileProblem.Shape, "does not name a format" },
        { "a changed byte", ParkFileProblem.Checksum, "checksum does not match" },
        { "a changed checksum", ParkFileProblem.Checksum, "checksum does not match" },
        { "not JSON", ParkFileProblem.Shape, "not a park's" },
        { "a list", ParkFileProblem.Shape, "does not hold a park" },
        { "no values", ParkFileProblem.Shape, "lacks its 'values'" },
        { "an unknown part", ParkFileProblem.Shape, "'device', which a park file does not" },
        { "the name twice", ParkFileProblem.Shape, "'name' twice" },
        { "two formats", ParkFileProblem.Shape, "two format numbers differ" },
        { "a fraction for an int", ParkFileProblem.Value, "'coins' in 'ints' does not read" },
        { "an int out of range", ParkFileProblem.Value, "'coins' in 'ints' does not read" },
        { "a float beyond the float range", ParkFileProblem.Value, "'camX' in 'floats'" },
        { "a bad value under a name with a line break", ParkFileProblem.Value, "'coi\\u000ans' in 'ints'" },
        { "a key twice", ParkFileProblem.Value, "a second 'coins' in 'ints'" },
        { "an unknown section", ParkFileProblem.Value, "the unknown section 'longs'" },
        { "a text that is not UTF-8", ParkFileProblem.Value, "'guide' in 'strings'" },
        { "a city that does not read whole", ParkFileProblem.Record, "cannot read all of 'scene1'" },
        { "a name with a control character", ParkFileProblem.Name, "control characters" },
        { "a picture that is not a PNG", ParkFileProblem.Picture, "is not a PNG picture" },
        { "a picture too wide", ParkFileProblem.Picture, "between 1 and 4096 pixels" },
        { "a picture that does not decode", ParkFileProblem.Picture, "does not decode" },
        { "a picture that is not base64", ParkFileProblem.Picture, "not a picture" },
    };

    /// <summary>
    /// Builds the damaged file for a row of BadFiles from the fixture's good bytes.
    /// </summary>
    private byte[] Make(string kind)
    {
        byte[] good = _f.bytes;
        string body = _f.Body();
        const string header = "tilepark-park 1";
        // Changes the document and seals it again, so the import gets past the checksum to the
        // check under test. The assertion makes a case fail loudly if the exported layout changes
        // and the text to replace is gone; otherwise Replace would hand back an undamaged file.
        byte[] Edit(string from, string to)
        {
            Assert.Contains(from, body, StringComparison.Ordinal);
            return ParkFileFixture.Seal(header, body.Replace(from, to, StringComparison.Ordinal));
        }
        // Swaps the picture's base64 text for that of other bytes, so the file stays well formed
        // and the picture alone is at fault.
        byte[] Picture(byte[] png) => Edit("\"picture\": \"" + Convert.ToBase64String(_f.picture) + "\"", "\"picture\": \"" + Convert.ToBase64String(png) + "\"");
        // Arms that slice the good bytes directly leave the checksum missing or wrong, while
        // sealed arms carry a matching one. The header has 15 characters, so good[..15] ends just
        // before its line feed. 1099511627776 is 2^40, above int.MaxValue, and -1e300 lies beyond
        // the float limit of about 3.4e38. The byte 0xC3 opens a two-byte UTF-8 sequence that 0x28
        // cannot complete. The far newer format has no checksum line yet must be reported as
        // newer, so the format number has to be judged first.
        return kind switch
        {
            "empty" => [],
            "a settings file" => File.ReadAllBytes(_f.park.settingsPath),
            "a picture" => _f.picture,
            "cut in its first word" => good[..6],
            "cut in its first line" => good[..15],
            "cut in the document" => good[..(good.Length / 2)],
            "cut in the checksum" => good[..^10],
            "a newer format" => ParkFileFixture.Seal("tilepark-park 2", body.Replace("\"format\": 1", "\"format\": 2", StringComparison.Ordinal)),
            "a far newer format" => Encoding.ASCII.GetBytes("tilepark-park 999999999\nwhatever the future holds\n"),
            "format 0" => ParkFileFixture.Seal("tilepark-park 0", body),
            "a changed byte" => [.. good[..40], (byte)(good[40] ^ 1), .. good[41..]],
            "a changed checksum" => [.. good[..^2], (byte)(good[^2] == (byte)'0' ? '1' : '0'), (byte)'\n'],
            "not JSON" => ParkFileFixture.Seal(header, "{\"format\": 1,\n"),
            "a list" => ParkFileFixture.Seal(header, "[1, 2]\n"),
            "no values" => ParkFileFixture.Seal(header, "{\"format\": 1, \"name\": \"A\", \"exportedUtc\": \"2026-01-01T00:00:00Z\"}\n"),
            "an unknown part" => Edit("\"format\": 1,", "\"format\": 1, \"device\": \"abc\","),
            "the name twice" => Edit("\"format\": 1,", "\"format\": 1, \"name\": \"Other\","),
            "two formats" => ParkFileFixture.Seal(header, body.Replace("\"format\": 1", "\"format\": 3", StringComparison.Ordinal)),
            "a fraction for an int" => Edit("\"coins\": 10250", "\"coins\": 10250.5"),
            "an int out of range" => Edit("\"coins\": 10250", "\"coins\": 1099511627776"),
            "a float beyond the float range" => Edit("\"camX\": -12.625", "\"camX\": -1e300"),
            "a bad value under a name with a line break" => Edit("\"coins\": 10250", "\"coi\\nns\": 0.5"),
            "a key twice" => Edit("\"coins\": 10250", "\"coins\": 10250, \"coins\": 5"),
            "an unknown section" => Edit("\"ints\": {", "\"longs\": {}, \"ints\": {"),
            "a text that is not UTF-8" => ParkFileFixture.Seal([.. Encoding.UTF8.GetBytes(header + "\n" + body[..(body.IndexOf("line two", StringComparison.Ordinal))]), 0xC3, 0x28,
                .. Encoding.UTF8.GetBytes(body[body.IndexOf("line two", StringComparison.Ordinal)..])]),
            "a city that does not read whole" => Edit("{}]", "{}"),
            "a name with a control character" => Edit("\"name\": \"Lakeside", "\"name\": \"Lake\\u0007side"),
            "a picture that is not a PNG" => Picture(Encoding.ASCII.GetBytes("GIF89a not a picture at all, only some text here")),
            "a picture too wide" => Picture(Services.ImageFixtures.PngWithChunks(5000, 1, [0, 0, 0])),
            "a picture that does not decode" => Picture(Services.ImageFixtures.PngWithChunks(2, 2, [1, 2, 3, 4, 5])),
            "a picture that is not base64" => Edit("\"picture\": \"", "\"picture\": \"*"),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_reason_in_one_line_and_nothing_is_written(string kind, ParkFileProblem problem, string reason)
    {
        // With a park already there, the listing has contents that a bad import could disturb.
        _f.target.Create("Already here");
        string[] before = ParkFileFixture.Listing(_f.target);
        // The file goes into a folder beside the target, so it does not appear in the listing.
        string file = _f.Write("bad" + ParkFile.Extension, Make(kind));

        var refused = Assert.Throws<ParkFileRefusedException>(() => ParkFile.Import(_f.target, file, ParkFileFixture.CityIsAList));

        Assert.Equal(problem, refused.problem);
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Equal(before, ParkFileFixture.Listing(_f.target));
    }

    [Fact]
    public void A_file_that_is_missing_a_folder_or_too_large_is_refused_before_it_is_read()
    {
        string[] before = ParkFileFixture.Listing(_f.target);
        string huge = _f.Write("huge" + ParkFile.Extension, []);
        using (var s = new FileStream(huge, FileMode.Open))
        {
            // Sparse: the size is what is refused, not its bytes.
            s.SetLength(ParkFile.MaxFileBytes + 1L);
        }

        // The file is one byte over the limit and holds no park, so TooLarge shows that the size
        // is checked ahead of the contents.
        Assert.Equal(ParkFileProblem.TooLarge, Assert.Throws<ParkFileRefusedException>(() => ParkFile.Import(_f.target, huge, null)).problem);
        var missing = Assert.Throws<ParkFileRefusedException>(() => ParkFile.Import(_f.target, Path.Combine(_f.folder, "nowhere.tilepark"), null));
        Assert.Equal("The park file could not be read: there is no such file.", missing.Message);
        var folder = Assert.Throws<ParkFileRefusedException>(() => ParkFile.Import(_f.target, _f.folder, null));
        Assert.Equal("The park file could not be read: it is a folder.", folder.Message);
        Assert.Equal(before, ParkFileFixture.Listing(_f.target));
        // No park was created in this test, so a refused import must not make even the root
        // folder.
        Assert.False(Directory.Exists(_f.target.root));
    }

    [Fact]
    public void A_check_that_throws_refuses_the_file()
    {
        // The check throws for "scene1" and gives no verdict on other keys. Its exception must
        // come out as a refusal with the problem Record, not escape to the caller as
        // InvalidOperationException.
        var refused = Assert.Throws<ParkFileRefusedException>(() =>
            ParkFile.Import(_f.target, _f.file, (key, _) => key == "scene1" ? throw new InvalidOperationException("boom") : null));
        Assert.Equal(ParkFileProblem.Record, refused.problem);
        Assert.False(Directory.Exists(_f.target.root));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_that_fails_half_way_leaves_the_data_folder_as_it_was(bool otherParkThere)
    {
        // With another park present, the rollback must leave that park alone. Without one, folders
        // that the import made for itself must go as well, since the listing includes folders.
        if (otherParkThere)
        {
            _f.target.Create("Already here");
        }
        string[] before = ParkFileFixture.Listing(_f.target);
        // The hook receives the path about to be written, and throwing at the picture stands in
        // for a full disk.
        ParkFile.beforeImportWrite = path =>
        {
            if (path.EndsWith(ParkFolders.PictureFile, StringComparison.Ordinal))
            {
                throw new IOException("No space left on device");
            }
        };
        try
        {
            // Assert.Throws wants exactly this type, so a failed write has to surface as the plain
            // IOException and not be turned into a ParkFileRefusedException.
            var failed = Assert.Throws<IOException>(() => ParkFile.Import(_f.target, _f.file, null));
            Assert.Equal("No space left on device", failed.Message);
        }
        finally
        {
            // The hook belongs to the ParkFile type and not to an instance, so left in place it
            // would make later imports with a picture fail too.
            ParkFile.beforeImportWrite = null;
        }

        Assert.Equal(before, ParkFileFixture.Listing(_f.target));
    }

    [Fact]
    public void A_park_never_played_exports_empty_and_a_bad_picture_is_left_out()
    {
        ParkInfo fresh = _f.source.Create("Fresh");
        // Export must drop these bytes without failing, since a park is worth exporting without
        // its picture.
        File.WriteAllText(fresh.picturePath, "not a picture");
        string file = ParkFile.Export(fresh, Path.Combine(_f.folder, "fresh.tilepark"), _f.clock);

        // Read shows what the file holds before the import, so a missing value or picture can be
        // traced to the export.
        ParkFileContents read = ParkFile.Read(file);
        Assert.Empty(read.values);
        Assert.Null(read.picture);
        ParkInfo imported = ParkFile.Import(_f.target, file, null);
        Assert.Empty(Stored(imported));
        // With no picture in the file, the import writes none, not even an empty one.
        Assert.False(File.Exists(imported.picturePath));
    }

    [Theory]
    [InlineData("{\"ints\": {\"coins\": 1.5}}", "('coins' in 'ints')")]
    [InlineData("{\"strings\": {\"scene1\": \"[{\\\"index\\\": 1\"}}", "(the game cannot read all of 'scene1')")]
    [InlineData("not JSON", "(it is not valid JSON")]
    public void A_park_whose_save_does_not_read_whole_is_not_exported(string settings, string why)
    {
        // Overwrites the good save with a fraction for an int, a city whose list never closes, or
        // text that is not JSON.
        File.WriteAllText(_f.park.settingsPath, settings);
        string to = Path.Combine(_f.folder, "bad-out.tilepark");

        // The second case is valid JSON with a valid string, so it takes the check passed as the
        // last argument to find it.
        var ex = Assert.Throws<IOException>(() => ParkFile.Export(_f.park, to, _f.clock, ParkFileFixture.CityIsAList));

        // Compared as a prefix, since more text may follow the reason: the third case stops before
        // its closing bracket.
        Assert.StartsWith($"The park \"{ParkFileFixture.ParkName}\" cannot be exported: its save does not read whole {why}", ex.Message, StringComparison.Ordinal);
        // A refused export must not leave a file at the destination that could be taken for a good
        // copy.
        Assert.False(File.Exists(to));
    }
}
