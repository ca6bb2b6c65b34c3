namespace MemoryWalk.TestSupport;

/// <summary>
/// Deletes a test's folder once the workers that keep readings in it have written their last
/// file: a reading called off as the test ends may still be finishing its write.
/// </summary>
public static class SettledFolder
{
    public static void Delete(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 50)
            {
                Thread.Sleep(20);
            }
        }
    }
}
