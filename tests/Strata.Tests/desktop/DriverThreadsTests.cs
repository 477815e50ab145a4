using System.Text;
using Strata.Desktop;

namespace Strata.Tests.Desktop;

public class DriverThreadsTests
{
    [Theory]
    // a thread's scheduler line as the kernel writes it, the time on a processor read from it
    [InlineData("1854702311 40551903 2183\n", 1854702311L)]
    [InlineData("0 0 0\n", 0L)]
    [InlineData("123456", 123456L)]               // no fields after it
    [InlineData("99999999999999 1 1\n", 99999999999999L)] // beyond an int
    [InlineData("", null)]
    [InlineData("\n", null)]
    [InlineData(" 12 3 4\n", null)]                // a leading space is not the kernel's shape
    [InlineData("-5 3 4\n", null)]                 // no sign
    [InlineData("12a 3 4\n", null)]
    public void A_threads_processor_time_is_read_from_its_scheduler_line_or_not_at_all(string line, long? expected)
    {
        Assert.Equal(expected, DriverThreads.RunNanoseconds(Encoding.ASCII.GetBytes(line)));
    }
}
