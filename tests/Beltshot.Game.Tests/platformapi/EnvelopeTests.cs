/*
 * Follows an encrypted request from the sender to the verifier. SendEncrypted posts one through a
 * PlatformFixture and returns the body the transport received: an envelope of encrypted text,
 * timestamp and signature. There are two signatures, one inside over the request's parameters and
 * one outside over the encrypted text and the timestamp, both made with AuthKey. ReferenceOpen
 * undoes the layers without the game's own decryption, so an error made alike in encrypting and
 * decrypting would still show.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Beltshot.Game.Commerce.PlatformApi;
using static Beltshot.Game.Tests.PlatformApi.PlatformFixture;

namespace Beltshot.Game.Tests.PlatformApi;

public class EnvelopeTests
{
    private static (HttpRequest Request, string Envelope) SendEncrypted(bool encryptionOn = true)
    {
        var fixture = new PlatformFixture(encrypt: encryptionOn);
        fixture.Transport.ThenJson("{\"code\":0}");
        var request = new HttpRequest(null) { api = "charge/secure" };
        // The request asks for encryption, but the fixture's setting decides: with it off, the
        // JSON body goes out plain.
        request.UseEncrypt();
        request.AddParam("name", "paypal");
        request.AddParam("charge_id", 3);
        request.Post(fixture.Manager);
        return (request, Encoding.UTF8.GetString(Assert.Single(fixture.Transport.Sent).Body!));
    }

    /// <summary>Opens an envelope with nothing but the base library: Base64, inflate, Base64, AES-CBC, first block dropped.</summary>
    private static string ReferenceOpen(string encrypted)
    {
        using var zlib = new ZLibStream(new MemoryStream(Convert.FromBase64String(encrypted)), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        zlib.CopyTo(inflated);
        byte[] cipher = Convert.FromBase64String(Encoding.UTF8.GetString(inflated.ToArray()));
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(EncryptKey);
        // In CBC the IV affects only the first decrypted block, and that block is dropped below,
        // so any 16 bytes would do here. The real text starts at byte 16.
        byte[] plain = aes.DecryptCbc(cipher, new byte[16], PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain, 16, plain.Length - 16);
    }

    [Fact]
    public void An_encrypted_request_carries_exactly_the_three_envelope_keys_and_opens_to_the_signed_body()
    {
        var (request, envelope) = SendEncrypted();

        using var doc = JsonDocument.Parse(envelope);
        var root = doc.RootElement;
        Assert.Equal(new[] { "encrypted", "timestamp", "signature" }, root.EnumerateObject().Select(p => p.Name));
        string encrypted = root.GetProperty("encrypted").GetString()!;
        Assert.Equal(Now, root.GetProperty("timestamp").GetInt32());
        // The outer signature is the SHA-1 of the two envelope values written as a query, with
        // AuthKey appended.
        Assert.Equal(Sha1Hex($"encrypted={encrypted}&timestamp={Now}" + AuthKey), root.GetProperty("signature").GetString());

        string body = ReferenceOpen(encrypted);
        Assert.Equal($"{{\"name\":\"paypal\",\"charge_id\":\"3\",\"timestamp\":\"{Now}\",\"signature\":\"{request.signatured}\"}}", body);
        // The inner signature lists the parameters by name, charge_id before name, though the body
        // keeps the order in which they were added. The number 3 is a string in the body and is
        // signed in that form.
        Assert.Equal(Sha1Hex($"charge_id=3&name=paypal&timestamp={Now}" + AuthKey), request.signatured);
    }

    [Fact]
    public void The_server_side_verifier_opens_a_sound_envelope_and_refuses_a_tampered_or_missigned_one()
    {
        var (_, envelope) = SendEncrypted();
        var verifier = new PlatformRequestVerifier(AuthKey, EncryptKey);

        Assert.True(verifier.VerifyBody(envelope, out var values, out string error), error);
        Assert.Equal("paypal", values["name"]);
        Assert.Equal("3", values["charge_id"]);

        var node = System.Text.Json.Nodes.JsonNode.Parse(envelope)!.AsObject();
        string encrypted = node["encrypted"]!.GetValue<string>();

        // Each variant starts from its own copy of the sound envelope and spoils one thing: a
        // signature made with another key, a timestamp changed after signing, or a fourth key
        // beside a signature that still fits.
        var resigned = node.DeepClone().AsObject();
        resigned["signature"] = Sha1Hex($"encrypted={encrypted}&timestamp={Now}" + "another-key");
        var retimed = node.DeepClone().AsObject();
        retimed["timestamp"] = Now + 1;
        var extra = node.DeepClone().AsObject();
        extra["more"] = "x";
        var garbled = node.DeepClone().AsObject();
        // The junk is Base64 and compressed like a real cipher text and then signed correctly, so
        // only the decryption is left to refuse it: its 17 bytes are not a whole number of 16-byte
        // AES blocks.
        string junk = Convert.ToBase64String(Encoding.UTF8.GetBytes("not a cipher text"));
        garbled["encrypted"] = ZipText.ZipCompress(junk);
        garbled["signature"] = Sha1Hex($"encrypted={garbled["encrypted"]!.GetValue<string>()}&timestamp={Now}" + AuthKey);

        foreach (var bad in new[] { resigned, retimed, extra, garbled })
            Assert.False(verifier.VerifyBody(bad.ToJsonString(), out _, out _), bad.ToJsonString());
        // The signature matches here and the key has a length AES accepts; only the encryption key
        // is a different one.
        Assert.False(new PlatformRequestVerifier(AuthKey, "ffffffffffffffffffffffffffffffff").VerifyBody(envelope, out _, out _));
    }

    /// <summary>
    /// The timestamp has to be a plain JSON integer that fits an int: a quoted number is refused,
    /// and so are 1e3, although its value is whole, and 4294967296, which is 2 to the power of 32.
    /// </summary>
    [Theory]
    [InlineData("\"1798070400\"")]
    [InlineData("{\"t\":1}")]
    [InlineData("[1]")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("4294967296")]
    public void An_envelope_whose_timestamp_is_no_whole_number_is_refused_not_thrown_on(string timestamp)
    {
        string envelope = $"{{\"encrypted\":\"eJwDAAAAAAE=\",\"timestamp\":{timestamp},\"signature\":\"00\"}}";

        Assert.False(PlatformEnvelope.TryOpen(envelope, AuthKey, EncryptKey, out string body, out string error));
        Assert.Equal("", body);
        // The signature "00" is wrong as well, so an error that names the timestamp shows that it
        // is read before the signature is compared.
        Assert.Contains("timestamp", error);
    }

    [Fact]
    public void The_same_body_encrypts_differently_each_time_and_still_decrypts()
    {
        byte[] body = Encoding.UTF8.GetBytes("{\"a\":\"1\"}");
        string first = AESUtils.AESEncrypt(EncryptKey, body);
        string second = AESUtils.AESEncrypt(EncryptKey, body);

        // The first 16 bytes of cipher text differ between two calls, which makes everything
        // chained after them differ too. Decryption needs nothing but the key, as it drops that
        // first block.
        Assert.NotEqual(Convert.FromBase64String(first)[..16], Convert.FromBase64String(second)[..16]);
        Assert.Equal(body, AESUtils.AESDecrypt(EncryptKey, first));
        Assert.Equal(body, AESUtils.AESDecrypt(EncryptKey, second));
    }

    [Fact]
    public void With_encryption_off_in_the_settings_the_json_body_goes_as_it_is()
    {
        var (request, body) = SendEncrypted(encryptionOn: false);
        // This is the same signed text that the envelope otherwise carries inside.
        Assert.Equal($"{{\"name\":\"paypal\",\"charge_id\":\"3\",\"timestamp\":\"{Now}\",\"signature\":\"{request.signatured}\"}}", body);
    }

    [Fact]
    public void A_key_of_the_wrong_length_fails_the_request_at_its_handler_without_sending()
    {
        var fixture = new PlatformFixture(encrypt: true);
        // Five bytes are no AES key, which needs 16, 24 or 32, so the request fails while it is
        // being built.
        fixture.Settings.messageEncryptKey = "short";
        Response? heard = null;
        var request = new HttpRequest(r => heard = r) { api = "enc", repeat = 3 };
        request.UseEncrypt();
        request.Post(fixture.Manager);

        // Even with repeat set to 3 nothing goes out. The handler hears the error instead of the
        // caller getting an exception, and the api name does not stay marked as in flight.
        Assert.Empty(fixture.Transport.Sent);
        Assert.Equal((int)HttpRespCode.Error, heard!.code);
        Assert.False(fixture.Manager.IsInFlight("enc"));
    }
}
