/*
 * Checks which of three callbacks DesktopPermissions calls for a configured answer, and which
 * answers it remembers. Ask sends one request and returns what it heard as text, so comparing
 * lists shows both the callback and that it ran once. One test sets the answer through the
 * environment, the other through the Answer property.
 */
using Vanebow.Platform.Desktop;

namespace Vanebow.Tests.Platform.Desktop;

public sealed class DesktopPermissionsTest
{
    private const string P = "android.permission.READ_EXTERNAL_STORAGE";

    private static List<string> Ask(DesktopPermissions permissions)
    {
        var heard = new List<string>();
        permissions.Request([P], p => heard.Add("granted " + p), p => heard.Add("denied " + p), p => heard.Add("forever " + p));
        return heard;
    }

    [Theory]
    [InlineData(null, "granted")]
    [InlineData("granted", "granted")]
    [InlineData("denied", "denied")]
    [InlineData("DENIED", "denied")]
    [InlineData("deniedForGood", "forever")]
    public void A_request_answers_exactly_once_as_the_setting_says(string? setting, string expected)
    {
        // .NET configuration reads a double underscore in a variable name as the colon between
        // sections, so A:B becomes VANEBOW__A__B.
        string variable = "VANEBOW__" + DesktopPermissions.AnswerSetting.Replace(":", "__");
        // The variable belongs to the whole process, so its earlier value is put back even when an
        // assertion fails.
        string? before = Environment.GetEnvironmentVariable(variable);
        Environment.SetEnvironmentVariable(variable, setting);
        try
        {
            var permissions = new DesktopPermissions();
            Assert.Equal([expected + " " + P], Ask(permissions));
            Assert.Equal(expected == "granted", permissions.IsGranted(P));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, before);
        }
    }

    [Fact]
    public void A_grant_is_kept_and_a_denial_for_good_is_never_asked_again()
    {
        var granted = new DesktopPermissions { Answer = "granted" };
        Ask(granted);
        granted.Answer = "denied";
        Assert.Equal(["granted " + P], Ask(granted));

        var refused = new DesktopPermissions { Answer = "deniedForGood" };
        Ask(refused);
        refused.Answer = "granted";
        Assert.Equal(["forever " + P], Ask(refused));
        Assert.Equal(1, refused.Requests);

        // A plain denial is not remembered, so the second request follows the changed answer.
        var once = new DesktopPermissions { Answer = "denied" };
        Ask(once);
        once.Answer = "granted";
        Assert.Equal(["granted " + P], Ask(once));
    }
}
