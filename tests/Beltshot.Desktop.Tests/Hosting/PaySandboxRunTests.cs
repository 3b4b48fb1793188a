/*
 * Runs the built game without a window for 20 frames with --pay-sandbox, then judges it by what it
 * left in a temporary data folder: the log and the sandbox's order database.
 */
using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

public class PaySandboxRunTests
{
    [Fact]
    public void The_game_starts_the_sandbox_points_its_payments_at_it_and_keeps_the_secret_out_of_the_log()
    {
        string data = Directory.CreateTempSubdirectory("beltshot-paysandbox-run").FullName;

        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "20", "--pay-sandbox", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        string log = File.ReadAllText(Path.Combine(data, "beltshot.log"));
        // The match stops before the port, so any port will do.
        Assert.Contains("the stand-in payment server is at http://127.0.0.1:", log);
        Assert.Contains("payCenterAppSecret=(set)", log);
        Assert.True(File.Exists(Path.Combine(data, "pay-sandbox", "orders.db")));
        Directory.Delete(data, recursive: true);
    }
}
