/*
 * Runs damaged versions of valid documents through the parsers for ads, remote values, settings,
 * preferences, JSON helpers and pictures. Each test gives FuzzRun a name, some seeds and a
 * callback that parses one input and checks the outcome. Exceptions a parser may raise are caught
 * inside the callback, so another kind escapes it. IsJsonObject acts as an independent judge of
 * whether a text had to be refused, and the seeds for the ads and remote tests come largely from
 * the embedded remote document.
 */
using System.Text;
using System.Text.Json;
using StbImageWriteSharp;
using Valtrix.Ads.Config;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Storage;
using Valtrix.Game.Services.Ads;
using Valtrix.Platform.RemoteConfig;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Valtrix.Utilities.Imaging;
using Valtrix.Utilities.Storage;
using Xunit;

namespace Valtrix.Fuzz.Tests;

/// <summary>
/// Every parser of outside input, fed damaged documents. Pass: nothing escapes the parser's own
/// error path, no input takes over a second, and what does not parse leaves the defaults in force.
/// </summary>
public class ParserFuzzTests
{
    private static readonly string RemoteDocument = PlatformSettings.ReadResource(PlatformSettings.DefaultRemoteDocumentResource);
    /// <summary>
    /// Static initialisers run from top to bottom, so this must stay below RemoteDocument, which
    /// would otherwise still be null here.
    /// </summary>
    private static readonly Dictionary<string, string> Served = SimulatedRemoteConfig.ParseDocument(RemoteDocument)!;

    /// <summary>
    /// Uses the default options, so comments, trailing commas and nesting beyond 64 levels count as
    /// not an object, and so do valid arrays and plain values. The tests rely on one direction
    /// only: what fails here must be refused, while an object may still be refused for other
    /// reasons.
    /// </summary>
    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (Exception e) when (e is JsonException or ArgumentException) { return false; }
    }

    /// <summary>
    /// Lets two objects be compared by content without an Equals of their own; only what these
    /// options write out is compared.
    /// </summary>
    private static string Serialized<T>(T value) => JsonSerializer.Serialize(value, JsonTool.Options);

    [Fact]
    public void Ads_network_document()
    {
        string defaults = Serialized(new AdsManager.NetworkInfor().Complete());
        // The third seed parses well but sets an inner object to null, so Complete has to fill it
        // in before the checks below read through it.
        FuzzRun.Strings("network", new[] { Served["dataNetwork"], "{}", "{\"typeMediation\":2,\"maxInforIns\":null}" }, text =>
        {
            // The null of a refused document passes through the ?. untouched, so the next check
            // can tell a refusal from a completed object.
            var parsed = AdsManager.Parse<AdsManager.NetworkInfor>(text)?.Complete();
            if (!IsJsonObject(text)) Assert.Null(parsed);
            var inForce = parsed ?? new AdsManager.NetworkInfor().Complete();
            Assert.NotNull(inForce.maxInforIns.maxSDKKey);
            Assert.NotNull(inForce.admobInforIns);
            if (parsed == null) Assert.Equal(defaults, Serialized(inForce));
        });
    }

    [Fact]
    public void Ads_policy_document()
    {
        string defaults = Serialized(new AdsManager.StructAdsConfig().Complete());
        FuzzRun.Strings("policy", new[] { Served["ads_config"], "{}" }, text =>
        {
            var parsed = AdsManager.Parse<AdsManager.StructAdsConfig>(text)?.Complete();
            if (!IsJsonObject(text)) Assert.Null(parsed);
            // A new object is built after the refusal and compared with the text taken before the
            // run, which shows that a failed parse did not alter what new objects start with.
            if (parsed == null) Assert.Equal(defaults, Serialized(new AdsManager.StructAdsConfig().Complete()));
        });
    }

    [Fact]
    public void Ads_settings_document()
    {
        // The name must match the embedded resource exactly; otherwise the stream is null and the
        // reader's constructor throws.
        using var stream = typeof(NetConfigsSO).Assembly.GetManifestResourceStream("Valtrix.Ads.Configs SO.json")!;
        string seed = new StreamReader(stream).ReadToEnd();
        FuzzRun.Strings("settings", new[] { seed }, text =>
        {
            // The result is not examined: the test only shows that JsonException is the sole error
            // to come out.
            try { JsonTool.DeserializeObject<NetConfigsSO>(text); }
            catch (JsonException) { }
        });
    }

    [Fact]
    public void Game_remote_values_and_ladders()
    {
        FuzzRun.Strings("remote values", new[] { RemoteDocument }, text =>
        {
            var map = SimulatedRemoteConfig.ParseDocument(text);
            if (map == null) return;
            foreach (var (_, value) in map)
            {
                var v = new RemoteValue(value, ValueSource.RemoteValue);
                // Infinity is let through here; only NaN counts as a failure.
                if (v.TryGetDouble(out double d)) Assert.False(double.IsNaN(d));
                // These reads are made for their side of the contract only: a value of any shape
                // must convert without throwing.
                _ = v.LongValue;
                _ = v.BooleanValue;
                // Values that are no ladder go through as well, and a refusal must leave an empty
                // list, not the units read so far.
                if (!AdCompare.TryGetAdmobIds(value, out var ladder)) Assert.Empty(ladder);
            }
        });
    }

    [Fact]
    public void Game_price_ladders()
    {
        FuzzRun.Strings("ladders", new[] { Served["ga_in"], Served["ga_rw"], "[]", "" }, text =>
        {
            if (!AdCompare.TryGetAdmobIds(text, out var ladder))
            {
                Assert.Empty(ladder);
                return;
            }
            // .NET parses 1e309 as infinity without an error, so an accepted ladder has to have
            // dealt with such numbers itself.
            foreach (var unit in ladder) Assert.True(double.IsFinite(unit.value));
        });
    }

    [Fact]
    public void Platform_remote_document()
    {
        FuzzRun.Strings("remote document", new[] { RemoteDocument, "{}" }, text =>
        {
            var map = SimulatedRemoteConfig.ParseDocument(text);
            if (!IsJsonObject(text)) Assert.Null(map);
        });
    }

    [Fact]
    public void Platform_settings_document()
    {
        // The path is not expected to exist, which keeps a settings file on the machine from
        // influencing the test.
        var embedded = PlatformSettings.Load(Path.Combine(Path.GetTempPath(), "valtrix-fuzz-no-such-file.json"));
        string defaults = embedded.ToJson();
        FuzzRun.Strings("platform settings", new[] { PlatformSettings.ReadResource(PlatformSettings.DefaultSettingsResource), "{}" }, text =>
        {
            try { PlatformSettings.Overlay(embedded, text); }
            // The errors the settings loader reports and then carries on with the embedded defaults.
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { }
            // One instance serves as the base for the whole run, so an Overlay that wrote into it
            // would spoil later inputs. The check follows both successful and failed overlays.
            Assert.Equal(defaults, embedded.ToJson());
        });
    }

    [Fact]
    public void Preference_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("preferences.json");
        var good = new PreferenceStore(path);
        good.SetInt("Money", 100);
        good.SetFloat("Volume", 0.5f);
        good.SetString("Name", "Vic");
        good.Save();
        // The seed is a file the store wrote itself, so the undamaged form is known to hold Money
        // = 100.
        string seed = File.ReadAllText(path);
        File.Delete(path);
        // A separate generator for the backup and save choices, seeded alike so that they repeat
        // with the run.
        var mutator = new Mutator(FuzzRun.Seed);
        FuzzRun.Strings("preferences", new[] { seed }, text =>
        {
            // What reaches the disk: a raw lone surrogate cannot be written as UTF-8 and becomes U+FFFD.
            var bytes = new UTF8Encoding(false).GetBytes(text);
            text = Encoding.UTF8.GetString(bytes);
            File.WriteAllBytes(path, bytes);
            // Clears a backup left from the previous input, which would otherwise answer for this
            // one. Deleting a missing file does nothing.
            File.Delete(path + ".bak");
            bool withBackup = mutator.Chance(50);
            if (withBackup) File.WriteAllText(path + ".bak", seed);
            var store = new PreferenceStore(path);
            // The fallback of -1 differs from the stored 100, so the value tells whether the
            // backup or the default was used. If the text is still an object the amount is not
            // checked, as the damage may have changed it validly.
            int money = store.GetInt("Money", -1);
            // The main file, the backup, or the defaults: never a half-read mixture that throws later.
            if (withBackup && !IsJsonObject(text)) Assert.Equal(100, money);
            if (!withBackup && !IsJsonObject(text)) Assert.Equal(-1, money);
            // A save waits for the disk: the store is shown still usable on a sample of the inputs.
            if (mutator.Chance(5))
            {
                store.SetInt("Money", 7);
                store.Save();
                // Read through a second store, so the 7 must come from the disk and not from
                // memory.
                Assert.Equal(7, new PreferenceStore(path).GetInt("Money"));
            }
        });
    }

    [Fact]
    public void Format_json()
    {
        FuzzRun.Strings("format", new[] { RemoteDocument, Served["dataNetwork"], "{\"a\":[1,{\"b\":\"c\\\"]\"}]}" }, text =>
        {
            string formatted = JsonTool.FormatJson(text, out _);
            // Indentation without a depth limit would let output grow with the square of the
            // input. With a limit of 10, for example, 100 characters may become at most 16 + 100 *
            // 43 = 4,316. The cast to long keeps the product from overflowing.
            Assert.True(formatted.Length <= 16 + (long)text.Length * (3 + 4 * JsonTool.MaxFormatDepth));
        });
    }

    public sealed class Item
    {
        public string name = "";
        public int count;
        public float[] values = Array.Empty<float>();
    }

    [Fact]
    public void Json_array_wrapper()
    {
        string seed = JsonUtilityArrays.ToJson(new[] { new Item { name = "a", count = 1, values = new[] { 1.5f } }, new Item() });
        FuzzRun.Strings("array wrapper", new[] { seed, "{\"Items\":[]}" }, text =>
        {
            try
            {
                // Looping forces the result to be read through and would fail on a null sequence.
                // A single element may be null, since the text can hold null in the array.
                foreach (var item in JsonUtilityArrays.FromJson<Item>(text)) _ = item?.name;
            }
            catch (JsonException) { }
        });
    }

    private static byte[] Picture(int w, int h, ColorComponents components, bool jpeg = false)
    {
        int channels = components switch { ColorComponents.Grey => 1, ColorComponents.GreyAlpha => 2, ColorComponents.RedGreenBlue => 3, _ => 4 };
        var pixels = new byte[w * h * channels];
        // The cast keeps the low eight bits: i = 7 gives 259 + 1 = 260, stored as 4.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + i / 7);
        using var ms = new MemoryStream();
        if (jpeg) new ImageWriter().WriteJpg(pixels, w, h, components, ms, 80);
        else new ImageWriter().WritePng(pixels, w, h, components, ms);
        return ms.ToArray();
    }

    [Fact]
    public void Picture_decoder()
    {
        var seeds = new[]
        {
            Picture(16, 16, ColorComponents.RedGreenBlueAlpha),
            Picture(9, 5, ColorComponents.RedGreenBlue),
            Picture(7, 3, ColorComponents.Grey),
            Picture(4, 4, ColorComponents.GreyAlpha),
            Picture(16, 8, ColorComponents.RedGreenBlue, jpeg: true),
        };
        FuzzRun.Bytes("pictures", seeds, bytes =>
        {
            // A new texture for each input, so the 2 by 2 size with 2 * 2 * 4 = 16 bytes is the
            // known state a refused picture must leave behind.
            var texture = new ImageTexture(2, 2);
            try
            {
                texture.LoadImage(bytes);
            }
            catch (InvalidDataException)
            {
                Assert.Equal((2, 2, 16), (texture.Width, texture.Height, texture.Pixels.Length)); // left as it was
                return;
            }
            // A damaged header can claim a huge size, so what was accepted must still lie within
            // the limit.
            Assert.True(texture.Width <= PictureCodec.MaxSide && texture.Height <= PictureCodec.MaxSide);
            // Pixels hold four bytes each whatever the source had: the 9 by 5 picture with three
            // channels decodes to 180 bytes.
            Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
        });
    }
}
