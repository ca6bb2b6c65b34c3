using System.Diagnostics;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// A synthesiser process's standard output as a stream: the text is fed to its input meanwhile, the
/// end of the output waits for the process and throws when it failed, and disposing ends the process.
/// </summary>
internal sealed class SynthesisOutput : Stream
{
    private readonly Process _process;
    private readonly Stream _output;
    private readonly Task<string> _errors;

    public SynthesisOutput(Process process, string text)
    {
        _process = process;
        _output = process.StandardOutput.BaseStream;
        _errors = process.StandardError.ReadToEndAsync();
        // Fed while the output is read: a long text would otherwise fill one pipe while the process waits on the other.
        _ = Task.Run(async () =>
        {
            try
            {
                await process.StandardInput.WriteAsync(text);
                process.StandardInput.Close();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // The process ended (or was ended) before it took the whole text; its exit code tells.
            }
        });
    }

    /// <summary>The synthesiser's process.</summary>
    internal int ProcessId => _process.Id;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var read = await _output.ReadAsync(buffer, cancellationToken);
        if (read > 0 || buffer.Length == 0) return read;
        await _process.WaitForExitAsync(cancellationToken);
        if (_process.ExitCode != 0)
            throw new IOException($"{EspeakSynthesizer.ProgramName} failed with exit code {_process.ExitCode}: {(await _errors).Trim()}");
        return 0;
    }

    public override void Flush() { }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            try
            {
                if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }
            _process.Dispose();
        }
        base.Dispose(disposing);
    }
}
