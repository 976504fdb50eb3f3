/*
 * Checks the save command's operations on real files: encrypt, decrypt, inspect and name. Run
 * passes an operation to SaveTool.Run, which turns a failure into an exit code and a line on the
 * _error writer, so tests check both. Setup calls to Encrypt bypass Run, so a broken setup throws
 * and fails the test directly. _files gives a path for any name, whether or not the file exists.
 */
namespace RicochetRun.Game.Tests.Save.Behavior;

public sealed class SaveToolTests : IDisposable
{
    private static readonly string Password = new('k', 44);
    private readonly TempFiles _files = new();
    private readonly StringWriter _error = new();

    public void Dispose() => _files.Dispose();

    private int Run(Action operation) => SaveTool.Run(operation, _error);

    [Fact]
    public void Inspect_prints_the_record_as_int32_values()
    {
        SaveTool.Encrypt(_files.Write("plain", [42, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF]), _files["box"], Password);
        var output = new StringWriter();

        Assert.Equal(0, Run(() => SaveTool.Inspect(_files["box"], Password, output)));

        // Each four bytes are one little-endian int32: 42, 0, 0, 0 gives 42 and four 0xFF bytes
        // give -1. The check after it makes sure that no decrypted copy stays behind in the
        // system's temp folder.
        Assert.Equal(["42", "-1"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "ricochet-inspect-*"));
    }

    [Fact]
    public void A_refused_container_leaves_no_output_and_keeps_an_existing_one()
    {
        SaveTool.Encrypt(_files.Write("plain", new byte[300]), _files["box"], Password);
        var box = File.ReadAllBytes(_files["box"]);
        // Byte 100 lies in the encrypted content, past the 32 bytes of IV and salt and the first
        // four cipher blocks. The flip garbles content bytes 48..63, so the digest no longer
        // matches.
        box[100] ^= 1;
        File.WriteAllBytes(_files["box"], box);
        File.WriteAllText(_files["old"], "old");

        Assert.Equal(SaveTool.Failure, Run(() => SaveTool.Decrypt(_files["box"], _files["new"], Password)));
        Assert.Equal(SaveTool.Failure, Run(() => SaveTool.Decrypt(_files["box"], _files["old"], Password)));

        Assert.False(File.Exists(_files["new"]));
        Assert.Equal("old", File.ReadAllText(_files["old"]));
        // The exact list also rules out a leftover temporary file beside the outputs.
        Assert.Equal(["box", "old", "plain"], Directory.GetFiles(_files.Root).Select(f => Path.GetFileName(f)).Order().ToArray());
    }

    /// <summary>
    /// A null content means the file is never written. The junk is long enough to be a container,
    /// so it gets past the length check and fails in decryption.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Failures => new()
    {
        { "missing", null, "ricochet save: file not found: " },
        { "short", new byte[10], "ricochet save: File destroyed (too short to be a save container)" },
        { "junk", new byte[96], "ricochet save: File destroyed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_are_one_line_with_a_non_zero_exit(string name, byte[]? content, string expected)
    {
        if (content is not null) _files.Write(name, content);

        int code = Run(() => SaveTool.Inspect(_files[name], Password, TextWriter.Null));

        Assert.Equal(SaveTool.Failure, code);
        var line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected, line);
    }

    [Fact]
    public void A_damaged_container_decrypted_into_a_missing_folder_reports_the_damage()
    {
        _files.Write("junk", new byte[96]);

        // Two things are wrong, the container and the missing folder. Expecting only the damage
        // message fixes the order: the container is checked before the output path matters.
        Assert.Equal(SaveTool.Failure, Run(() => SaveTool.Decrypt(_files["junk"], Path.Combine(_files["nowhere"], "out"), Password)));

        Assert.Equal("ricochet save: File destroyed", _error.ToString().TrimEnd());
    }

    [Fact]
    public void A_record_that_is_not_whole_int32_values_is_reported()
    {
        // Three bytes encrypt and decrypt without trouble; the error comes from splitting them
        // into four-byte values.
        SaveTool.Encrypt(_files.Write("plain", [1, 2, 3]), _files["box"], Password);

        Assert.Equal(SaveTool.Failure, Run(() => SaveTool.Inspect(_files["box"], Password, TextWriter.Null)));
        Assert.Contains("3 bytes", _error.ToString());
    }

    [Fact]
    public void Name_matches_the_file_an_asset_saves_under()
    {
        using var scene = new SaveScene();
        scene.Asset<Resource>("Coins").Amount = 1;

        Assert.True(File.Exists(scene.Directory!.Combine(SaveTool.StoredName("Coins", SaveScene.Password))));
    }
}
