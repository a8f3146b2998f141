using System.Text;
using Rolvex.Core;
using Xunit;

namespace Rolvex.Tests.Startup;

public class SaltTests
{
    [Theory]
    [InlineData(null, null, "RolvexDevSalt-16")]
    [InlineData(null, "FileSalt-0123456", "FileSalt-0123456")]
    [InlineData("EnvSalt-01234567", "FileSalt-0123456", "EnvSalt-01234567")]
    [InlineData("too short", null, "RolvexDevSalt-16")]
    public void SaltComesFromTheEnvironmentThenTheSettingsFile(string env, string file, string expected)
    {
        using var game = new GameFixture();
        string previous = Environment.GetEnvironmentVariable(GameSettings.SALT_VARIABLE);
        try
        {
            Environment.SetEnvironmentVariable(GameSettings.SALT_VARIABLE, env);
            if (file != null) File.WriteAllText(Path.Combine(game.DataDir, GameSettings.FILE_NAME), $"{{\"salt\":\"{file}\"}}");
            var first = StaticSceneLoader.NewByte();
            Assert.Equal(expected, Encoding.ASCII.GetString(first));
            Assert.NotSame(first, StaticSceneLoader.NewByte());
            Assert.DoesNotContain(game.Lines, l => env != null && l.Contains(env));
        }
        finally { Environment.SetEnvironmentVariable(GameSettings.SALT_VARIABLE, previous); }
    }
}
