/*
 * Checks where the save password comes from and which values are refused. ResolvePassword gets a
 * data directory and a lookup function for environment variables, so the tests never touch the
 * real environment of the process. Each test has its own temporary directory, deleted in Dispose.
 */
namespace RicochetRun.Game.Tests.Save.Behavior;

public sealed class SaveSettingsTests : IDisposable
{
    private static readonly string FromEnvironment = new('e', 44);
    private static readonly string FromFile = new('f', 44);
    private readonly DataDirectory _directory = DataDirectory.CreateTemporary("ricochet-settings");

    public void Dispose() => Directory.Delete(_directory.Path, recursive: true);

    /// <summary>
    /// Answers for the password variable and gives null for any other name. Inside this class the
    /// method hides System.Environment.
    /// </summary>
    private static Func<string, string?> Environment(string? password) =>
        name => name == SaveSettings.PasswordVariable ? password : null;

    [Fact]
    public void The_environment_wins_over_the_file_and_the_file_over_the_build()
    {
        Assert.Equal(SaveSettings.BuildPassword, SaveSettings.ResolvePassword(_directory, Environment(null)));
        Assert.Equal(44, SaveSettings.BuildPassword.Length);

        // With the line break the file holds 45 characters, yet the 44-character password comes
        // back, so the line end must be trimmed before the length is checked.
        File.WriteAllText(_directory.Combine(SaveSettings.PasswordFileName), FromFile + "\n");
        Assert.Equal(FromFile, SaveSettings.ResolvePassword(_directory, Environment(null)));
        Assert.Equal(FromEnvironment, SaveSettings.ResolvePassword(_directory, Environment(FromEnvironment)));
        // The password file still exists here, but without a directory it can't be found, and the
        // build password is used.
        Assert.Equal(SaveSettings.BuildPassword, SaveSettings.ResolvePassword(null, Environment(null)));
    }

    /// <summary>
    /// The nearest lengths on either side of the required 44.
    /// </summary>
    [Theory]
    [InlineData(43)]
    [InlineData(45)]
    public void A_password_of_the_wrong_length_is_refused_without_showing_it(int length)
    {
        var bad = new string('q', length);

        var e = Assert.Throws<InvalidOperationException>(() => SaveSettings.ResolvePassword(null, Environment(bad)));

        Assert.Contains(SaveSettings.PasswordVariable, e.Message);
        Assert.DoesNotContain(bad, e.Message);
    }

    [Fact]
    public void A_password_with_characters_outside_printable_ASCII_is_refused()
    {
        // 44 characters in all, so the length rule passes and the refusal must come from the "é".
        File.WriteAllText(_directory.Combine(SaveSettings.PasswordFileName), new string('x', 43) + "é");

        Assert.Throws<InvalidOperationException>(() => SaveSettings.ResolvePassword(_directory, Environment(null)));
    }
}
