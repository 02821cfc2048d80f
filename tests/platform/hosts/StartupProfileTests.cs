using Qirtaly.Platform.Hosts;
using Xunit;

namespace Qirtaly.Tests.Platform.Hosts;

public sealed class StartupProfileTests
{
    // The program name becomes part of a file name in the cache folder, so it must never leave it.
    [Theory]
    [InlineData("WindowProbe", "WindowProbe")]
    [InlineData("Qirtaly.Tests", "QirtalyTests")]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("/", "program")]
    [InlineData("", "program")]
    [InlineData("a\0b c:d\\e", "abcde")]
    [InlineData("قرطلی", "program")]
    public void The_profile_is_named_after_the_program_with_only_safe_characters(string program, string expected) =>
        Assert.Equal(expected, StartupProfile.SafeName(program));

    [Fact]
    public void A_very_long_program_name_is_cut_to_64_characters() =>
        Assert.Equal(new string('x', 64), StartupProfile.SafeName(new string('x', 300)));
}
