using Brakmora.Data;

namespace Brakmora.Game.Tests.Data;

public class JsonWarmUpTests
{
    [Fact]
    public void Every_reader_of_the_warm_up_takes_its_text()
    {
        // A record the generated code cannot fill, or a sample text a reader no longer takes, throws here.
        JsonWarmUp.Run();
    }
}
