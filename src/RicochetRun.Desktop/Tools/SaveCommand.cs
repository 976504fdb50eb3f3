/*
 * Builds the save command and its four subcommands, each a thin shell over SaveTool. Every action
 * goes through the private Run, which resolves the data directory and then the password, hands the
 * password to the subcommand's operation, and leaves the exit code to SaveTool.Run. Results and
 * errors go to the writers of the invocation's configuration, with the console as fallback.
 */
using System.CommandLine;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Desktop.Tools;

/// <summary>
/// <c>ricochet save</c>: encrypt and decrypt save containers, print an asset's stored file name, and show a save
/// file's record. The password comes from the same settings the game reads, in the data directory given.
/// </summary>
public static class SaveCommand
{
    public static Command Create()
    {
        // Being recursive, the option is also accepted after a subcommand's name, as in "save
        // inspect --data-dir DIR FILE", so the subcommands share this one instance and need no
        // copy.
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Data directory whose save-password file applies (default: the game's)",
            Recursive = true,
        };
        var save = new Command("save", "Look after save files: encrypt, decrypt, name, inspect");
        save.Options.Add(dataDir);

        var encryptIn = new Argument<string>("IN") { Description = "Plain file" };
        var encryptOut = new Argument<string>("OUT") { Description = "Container to write (replaced whole)" };
        var encrypt = new Command("encrypt", "Encrypt IN into the save container OUT") { encryptIn, encryptOut };
        // The arguments are read inside the operation, when the command is invoked; while the tree
        // is being built there are no parsed values yet.
        encrypt.SetAction(parse => Run(parse, dataDir, password =>
            SaveTool.Encrypt(parse.GetRequiredValue(encryptIn), parse.GetRequiredValue(encryptOut), password)));

        var decryptIn = new Argument<string>("IN") { Description = "Save container" };
        var decryptOut = new Argument<string>("OUT") { Description = "Plain file to write, only if IN is intact" };
        var decrypt = new Command("decrypt", "Decrypt the save container IN into OUT") { decryptIn, decryptOut };
        decrypt.SetAction(parse => Run(parse, dataDir, password =>
            SaveTool.Decrypt(parse.GetRequiredValue(decryptIn), parse.GetRequiredValue(decryptOut), password)));

        var assetName = new Argument<string>("ASSETNAME") { Description = "Name of a saveable asset, e.g. Coins" };
        var name = new Command("name", "Print the file name an asset stores its save under") { assetName };
        // The password is needed here too, although no file is opened, because StoredName takes it
        // along with the asset's name.
        name.SetAction(parse => Run(parse, dataDir, password =>
            Output(parse).WriteLine(SaveTool.StoredName(parse.GetRequiredValue(assetName), password))));

        var file = new Argument<string>("FILE") { Description = "Save container" };
        var inspect = new Command("inspect", "Decrypt a save file and print its record as int32 values") { file };
        inspect.SetAction(parse => Run(parse, dataDir, password =>
            SaveTool.Inspect(parse.GetRequiredValue(file), password, Output(parse))));

        save.Subcommands.Add(encrypt);
        save.Subcommands.Add(decrypt);
        save.Subcommands.Add(name);
        save.Subcommands.Add(inspect);
        return save;
    }

    private static TextWriter Output(ParseResult parse) => parse.InvocationConfiguration.Output ?? Console.Out;

    /// <summary>
    /// Directory and password are resolved inside the delegate, not before it, so that an exception
    /// from either arises within SaveTool.Run just as one from the operation does.
    /// </summary>
    private static int Run(ParseResult parse, Option<string?> dataDir, Action<string> operation) =>
        SaveTool.Run(
            () => operation(SaveSettings.ResolvePassword(DataDirectory.Resolve(parse.GetValue(dataDir)))),
            parse.InvocationConfiguration.Error ?? Console.Error);
}
