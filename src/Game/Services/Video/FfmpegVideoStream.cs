using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Decodes a local video file with the system's ffmpeg, started as a child process with an
/// argument list: it may read only local files, the container is named rather than guessed, and
/// it writes raw RGBA frames of a fixed size to a pipe. A worker thread reads them into a spare
/// buffer and trades it for the ready one, so the main thread always takes the newest whole
/// frame without copying or allocating. The process is ended on dispose.
/// </summary>
public sealed class FfmpegVideoStream : IDisposable
{
    public const string PROGRAM = "ffmpeg";

    /// <summary>A broken file makes ffmpeg say the same thing over and over: the first few lines tell it.</summary>
    const int MAX_PROBLEMS = 5;

    readonly ConcurrentQueue<string> problems = new();

    readonly Process process;
    readonly Thread worker;
    readonly object gate = new();
    byte[] writing;
    byte[] ready;
    bool fresh;
    volatile bool ended;
    volatile bool disposed;
    int framesDecoded;

    FfmpegVideoStream(Process process, int frameBytes)
    {
        this.process = process;
        writing = new byte[frameBytes];
        ready = new byte[frameBytes];
        worker = new Thread(Read) { IsBackground = true, Name = "Video decoder" };
        worker.Start();
    }

    /// <summary>Whole frames read so far.</summary>
    public int FramesDecoded => Volatile.Read(ref framesDecoded);

    /// <summary>True once the decoder has written its last frame (or failed).</summary>
    public bool Ended => ended;

    /// <summary>The container ffmpeg is told to read, by the file's extension; null for other files.</summary>
    public static string? ContainerOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".webm" or ".mkv" => "matroska",
        ".mp4" or ".mov" => "mov",
        _ => null,
    };

    /// <summary>
    /// The decoder's arguments: no console input, only the file protocol, the container forced,
    /// scaled to <paramref name="width"/>×<paramref name="height"/> RGBA on standard output; at the
    /// file's own pace when <paramref name="realTime"/>, over and over when <paramref name="loop"/>.
    /// </summary>
    public static IReadOnlyList<string> Arguments(string path, string container, int width, int height, bool realTime, bool loop)
    {
        var arguments = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        if (realTime)
        {
            arguments.Add("-re");
        }
        if (loop)
        {
            arguments.AddRange(["-stream_loop", "-1"]);
        }
        arguments.AddRange(["-protocol_whitelist", "file", "-f", container, "-i", "file:" + Path.GetFullPath(path)]);
        arguments.AddRange(["-an", "-sn", "-vf", $"scale={width}:{height}", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
        return arguments;
    }

    /// <summary>Whether ffmpeg is on the PATH.</summary>
    public static bool IsInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, PROGRAM)));

    /// <summary>A running decoder of the file, or null (logged) when it cannot start.</summary>
    public static FfmpegVideoStream? Start(string path, int width, int height, bool realTime, bool loop)
    {
        var container = ContainerOf(path);
        if (container == null || !File.Exists(path))
        {
            Log.Error($"The video \"{path}\" is not a WebM or MP4 file that exists; it is not played.");
            return null;
        }
        var info = new ProcessStartInfo(PROGRAM)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        foreach (var argument in Arguments(path, container, width, height, realTime, loop))
        {
            info.ArgumentList.Add(argument);
        }
        try
        {
            var process = Process.Start(info);
            if (process == null)
            {
                return null;
            }
            var stream = new FfmpegVideoStream(process, width * height * 4);
            process.ErrorDataReceived += (_, line) => stream.Complain(path, line.Data);
            process.BeginErrorReadLine();
            return stream;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"ffmpeg could not be started for \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>The decoder's complaints so far, for the main thread to log (the log is not thread-safe).</summary>
    public bool TryTakeProblem(out string problem) => problems.TryDequeue(out problem!);

    void Complain(string path, string? line)
    {
        if (!string.IsNullOrWhiteSpace(line) && problems.Count < MAX_PROBLEMS)
        {
            problems.Enqueue($"ffmpeg, decoding \"{path}\": {line}");
        }
    }

    /// <summary>Puts the newest whole frame into <paramref name="frame"/>; false when none came since the last call.</summary>
    public bool TakeNewest(PixelFrame frame)
    {
        lock (gate)
        {
            if (!fresh || ready.Length != frame.ByteCount)
            {
                return false;
            }
            frame.Swap(ref ready);
            fresh = false;
            return true;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        try
        {
            if (!process.HasExited)
            {
                // The held handle ends exactly the process it started, even if its id is reused later.
                process.Kill();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own meanwhile.
        }
        worker.Join(TimeSpan.FromSeconds(1));
        process.Dispose();
    }

    void Read()
    {
        try
        {
            var output = process.StandardOutput.BaseStream;
            while (!disposed)
            {
                if (output.ReadAtLeast(writing, writing.Length, throwOnEndOfStream: false) < writing.Length)
                {
                    break;
                }
                lock (gate)
                {
                    (writing, ready) = (ready, writing);
                    fresh = true;
                }
                Interlocked.Increment(ref framesDecoded);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The process was ended: the stream closes under the reader.
        }
        ended = true;
    }
}
