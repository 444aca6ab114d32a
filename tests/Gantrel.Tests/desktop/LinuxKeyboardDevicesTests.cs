/*
 * Checks how keyboards are counted in the text in which the Linux kernel lists its input devices,
 * one block per device with a blank line between blocks. A block counts when its handlers include
 * kbd and its KEY bitmap covers the letter keys; the samples fail one condition or the other.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop;

public sealed class LinuxKeyboardDevicesTests
{
    private const string LaptopKeyboard = """
        I: Bus=0011 Vendor=0001 Product=0001 Version=ab41
        N: Name="AT Translated Set 2 keyboard"
        H: Handlers=sysrq kbd event3 leds
        B: PROP=0
        B: EV=120013
        B: KEY=402000000 3803078f800d001 feffffdfffefffff fffffffffffffffe
        B: MSC=10
        B: LED=7
        """;

    private const string PowerButton = """
        I: Bus=0019 Vendor=0000 Product=0001 Version=0000
        N: Name="Power Button"
        H: Handlers=kbd event0
        B: PROP=0
        B: EV=3
        B: KEY=10000000000000 0
        """;

    private const string Mouse = """
        I: Bus=0003 Vendor=046d Product=c077 Version=0111
        N: Name="Logitech USB Optical Mouse"
        H: Handlers=mouse0 event5
        B: EV=17
        B: KEY=ff0000 0 0 0 0
        B: REL=903
        """;

    /// <summary>
    /// This device has the kbd handler, as the power button does, but the low words of its bitmap
    /// are zero, so the handler alone must not be enough.
    /// </summary>
    private const string MediaKeys = """
        I: Bus=0003 Vendor=046d Product=c52b Version=0111
        N: Name="Logitech Receiver Consumer Control"
        H: Handlers=kbd event7
        B: EV=1f
        B: KEY=300ff 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0
        """;

    // The laptop keyboard's key bitmap as a 32-bit kernel prints it.
    private const string LaptopKeyboard32 = """
        N: Name="AT Translated Set 2 keyboard"
        H: Handlers=sysrq kbd event3 leds
        B: EV=120013
        B: KEY=4 2000000 3803078 f800d001 feffffdf ffefffff ffffffff fffffffe
        """;

    public static TheoryData<string, int, int> Devices => new()
    {
        { "", 64, 0 },
        { LaptopKeyboard, 64, 1 },
        { string.Join("\n\n", PowerButton, Mouse, MediaKeys), 64, 0 },
        { string.Join("\n\n", PowerButton, LaptopKeyboard, Mouse, MediaKeys, LaptopKeyboard.Replace("event3", "event9")), 64, 2 },
        { LaptopKeyboard32, 32, 1 },
        { LaptopKeyboard.Replace("sysrq kbd event3", "sysrq event3"), 64, 0 },
        { LaptopKeyboard.Replace("\n", "\r\n"), 64, 1 },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void OnlyDevicesWithTheLetterKeysCountAsKeyboards(string text, int wordBits, int keyboards)
    {
        // The word size has to be passed in because the kernel drops leading zeros: the 64-bit
        // word 402000000 appears as "4 2000000" in the 32-bit listing, so the digits alone do not
        // show where a word's bits belong.
        Assert.Equal(keyboards, LinuxKeyboardDevices.CountKeyboards(text, wordBits));
    }
}
