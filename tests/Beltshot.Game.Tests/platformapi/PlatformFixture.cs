/*
 * Builds an ApiHttpManager whose transport, scheduler, clock and log sink all live in memory, so a
 * test can drive it without a network or real waiting. A test scripts Transport, sends through
 * Manager, then reads Transport.Sent, Scheduler.Pending or AllLogText.
 */
using System.Security.Cryptography;
using System.Text;
using Beltshot.Engine.Logging;
using Beltshot.Game.Commerce.PlatformApi;

namespace Beltshot.Game.Tests.PlatformApi;

/// <summary>A manager on a scripted transport, a fixed clock, test keys and a captured log.</summary>
internal sealed class PlatformFixture
{
    public const string AuthKey = "test-signing-key-7f3a";
    public const string EncryptKey = "0123456789abcdef0123456789abcdef";
    public const int Now = 1_800_000_000;

    public PlatformFixture(bool encrypt = false, ResponseParser? parsers = null)
    {
        Settings = new PlatformApiSettings
        {
            payCenterUrl = "http://pay.test",
            authKey = AuthKey,
            messageEncryptKey = EncryptKey,
            isOpenMessageEncrypt = encrypt,
            applicationVersion = "1.2.3",
            platformName = "Linux",
            engineVersion = "9.9",
        };
        Log = new Logger(Sink);
        Parsers = parsers ?? ResponseParser.CreateWithChargeParsers();
        // Log and Parsers must be set before this line, while Transport, Scheduler and Sink
        // already exist through their initialisers. The clock returns a constant, so time stamps
        // and signatures can be computed in advance.
        Manager = new ApiHttpManager(Settings, Transport, Parsers, () => Now, Log, Scheduler);
    }

    public PlatformApiSettings Settings { get; }

    public ScriptedTransport Transport { get; } = new();

    public ManualScheduler Scheduler { get; } = new();

    public MemoryLogSink Sink { get; } = new();

    public Logger Log { get; }

    public ResponseParser Parsers { get; }

    public ApiHttpManager Manager { get; }

    public static string Sha1Hex(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    public string AllLogText() => string.Join("\n", Sink.Entries.Select(e => e.Message));
}
