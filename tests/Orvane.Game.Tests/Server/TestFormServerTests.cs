namespace Orvane.Game.Tests.Server;

/// <summary>Tests of the developer build's test forms: the games they start use the server with the test forms on.</summary>
public abstract class TestFormServerTests(string folderPrefix) : DevServerTests(folderPrefix)
{
    protected override IEnumerable<string> GameSettings =>
        [.. base.GameSettings, "SERVER_DEVELOPER_TOKEN=" + Server.DeveloperToken, "ACCOUNT_TEST_FORMS=true"];
}
