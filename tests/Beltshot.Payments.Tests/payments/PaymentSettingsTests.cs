/*
 * Writes a settings file into a temporary folder, loads it with PaymentSettings.Load and checks
 * the values and the log. The environment is passed in as a lookup function, so the test picks the
 * overrides, and a null from it leaves the file's value standing. When the file cannot be used,
 * Load logs one entry and returns unconfigured settings instead of throwing.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Tests.Storage;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Payments.Tests.Payments;

public class PaymentSettingsTests
{
    [Fact]
    public void Settings_come_from_the_data_folder_and_the_environment_overrides_them()
    {
        string folder = Directory.CreateTempSubdirectory("beltshot-paysettings").FullName;
        File.WriteAllText(Path.Combine(folder, PaymentSettings.FileName),
            """{"payCenterUrl":"https://pay.example.com/","payCenterAppKey":"file-key","payCenterAppSecret":"file-secret","isPayCenter":false}""");
        // A variable's name is BELTSHOT_PAY_ plus the setting's name in upper case. The value 1
        // reads as true and beats the false in the file, while the app key has no variable here
        // and keeps its file value.
        var env = new Dictionary<string, string> { ["BELTSHOT_PAY_PAYCENTERAPPSECRET"] = "env-secret", ["BELTSHOT_PAY_ISPAYCENTER"] = "1" };

        PaymentSettings settings = PaymentSettings.Load(folder, environment: name => env.GetValueOrDefault(name));

        // The slash that ends the file's URL is dropped on loading.
        Assert.Equal("https://pay.example.com", settings.payCenterUrl);
        Assert.Equal("file-key", settings.payCenterAppKey);
        Assert.Equal("env-secret", settings.payCenterAppSecret);
        Assert.True(settings.isPayCenter);
        Assert.True(settings.IsConfigured);
        // Both secret values hold this lower-case word, so the ordinal search would catch either
        // one in the text.
        Assert.DoesNotContain("secret", settings.ToString().Replace("payCenterAppSecret=(set)", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void Nothing_is_compiled_in_and_a_broken_file_leaves_payments_unset()
    {
        Assert.False(new PaymentSettings().IsConfigured);
        string folder = Directory.CreateTempSubdirectory("beltshot-paysettings").FullName;
        File.WriteAllText(Path.Combine(folder, PaymentSettings.FileName), "{ not json");
        var sink = new Beltshot.Engine.Logging.MemoryLogSink();

        PaymentSettings settings = PaymentSettings.Load(folder, new Beltshot.Engine.Logging.Logger(sink), static _ => null);

        Assert.False(settings.IsConfigured);
        Assert.Single(sink.Entries);
    }

    [Theory]
    [MemberData(nameof(StrayFiles.Kinds), MemberType = typeof(StrayFiles))]
    public async Task A_settings_file_that_is_no_file_or_far_too_large_is_not_read(string kind)
    {
        // On other systems the case ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string folder = Directory.CreateTempSubdirectory("beltshot-paysettings").FullName;
        // The text has a URL, a key and a secret, enough to configure payments if it were read, so
        // the unset result shows that Load turned the file away.
        StrayFiles.Make(kind, Path.Combine(folder, PaymentSettings.FileName), PaymentSettings.MaxFileBytes,
            """{"payCenterUrl":"https://pay.example.com","payCenterAppKey":"key","payCenterAppSecret":"secret"}""");
        var sink = new MemoryLogSink();

        PaymentSettings settings = await StrayFiles.ReadWithin(() => PaymentSettings.Load(folder, new Logger(sink), static _ => null));

        Assert.False(settings.IsConfigured);
        Assert.Contains(kind == "too large" ? "is larger than" : "not a file", Assert.Single(sink.Entries).Message);
        Directory.Delete(folder, recursive: true);
    }
}
