using System.Reflection;
using RicochetRun.Platform.Storage;

/// <summary>
/// The password of the save files and of their names. It is looked up in <c>RICOCHET_SAVE_PASSWORD</c>, then in the
/// file <c>save-password</c> of the data directory, then in the build property <c>RicochetSavePassword</c>. Builds
/// that keep the same build property read each other's saves. The value never appears in a message.
/// </summary>
public static class SaveSettings
{
    public const string PasswordVariable = "RICOCHET_SAVE_PASSWORD";
    public const string PasswordFileName = "save-password";
    public const string PasswordBuildProperty = "RicochetSavePassword";
    public const int PasswordLength = 44;

    /// <summary>The password this build was compiled with.</summary>
    public static string BuildPassword
    {
        get
        {
            foreach (var a in typeof(SaveSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            {
                if (a.Key == PasswordBuildProperty && a.Value is { } value) return value;
            }
            throw new InvalidOperationException($"This build carries no {PasswordBuildProperty} property.");
        }
    }

    public static string ResolvePassword(DataDirectory? directory, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var fromEnvironment = environment(PasswordVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return Checked(fromEnvironment, $"the environment variable {PasswordVariable}");
        if (directory is not null)
        {
            var path = directory.Combine(PasswordFileName);
            if (File.Exists(path)) return Checked(File.ReadAllText(path).TrimEnd('\r', '\n'), path);
        }
        return Checked(BuildPassword, $"the build property {PasswordBuildProperty}");
    }

    private static string Checked(string password, string source)
    {
        bool printable = password.Length == PasswordLength;
        foreach (char c in password) printable &= c is >= ' ' and <= '~';
        if (!printable) throw new InvalidOperationException($"The save password from {source} must be {PasswordLength} printable ASCII characters.");
        return password;
    }
}
