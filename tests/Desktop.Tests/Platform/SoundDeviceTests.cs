/*
 * Checks how RaylibSound decides from the ALSA configuration and the kernel's card list whether
 * there is anything to play on. Both files are faked through a dictionary.
 */
namespace Lanes.Desktop.Tests.Platform;

public sealed class SoundDeviceTests
{
    [Theory]
    [InlineData(null, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    [InlineData(null, "--- no soundcards ---\n", false)]
    [InlineData(null, null, false)]
    [InlineData("pcm.!default { type null }\n", " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", false)]
    [InlineData("pcm.!default { type hw card 0 }\n", " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    public void Sound_is_off_without_a_card_or_with_the_null_sink(string? alsaConfig, string? cards, bool expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var files = new Dictionary<string, string>();
        if (alsaConfig != null) files["/tmp/asound.conf"] = alsaConfig;
        if (cards != null) files["/proc/asound/cards"] = cards;
        // The last argument names the configuration file, or is null for none. A null default sink
        // wins even when a card is listed.
        Assert.Equal(expected, RaylibSound.SoundCardPresent(files.ContainsKey, p => files[p], alsaConfig != null ? "/tmp/asound.conf" : null));
    }
}
