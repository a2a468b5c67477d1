using Threefold.Engine;

namespace Framework.Tests.Save;

/// <summary>
/// The real disk, except that at a chosen step it throws and from then on refuses everything,
/// as if the process had died there: nothing after the fault reaches the disk, not even clean-up.
/// </summary>
public sealed class FaultyFileSystem : IFileSystem
{
    private readonly DiskFileSystem disk = DiskFileSystem.Instance;

    public FileStep FailAt { get; set; }

    /// <summary>When above 0: the process dies at this change to the disk (1 = the first), whatever its kind.</summary>
    public int FailAtChange { get; set; }

    /// <summary>Changes to the disk so far (creations, writes, deletions, renames, folder syncs).</summary>
    public int ChangeCount { get; private set; }

    public bool Dead { get; private set; }

    public string CrashMessage { get; init; } = "simulated crash";

    /// <summary>Every operation that changed the disk, as "Create name", "Move a -> b" and so on.</summary>
    public List<string> Changes { get; } = new();

    public bool Exists(string path)
    {
        ThrowIfDead();
        return disk.Exists(path);
    }

    public byte[] ReadAllBytes(string path)
    {
        ThrowIfDead();
        return disk.ReadAllBytes(path);
    }

    public Stream Create(string path)
    {
        Step(FileStep.Create);
        Changes.Add("Create " + Path.GetFileName(path));
        var stream = disk.Create(path);
        return FailAt == FileStep.WriteHalfway ? new HalfWriteStream(stream, this) : stream;
    }

    public void FlushToDisk(Stream stream)
    {
        Step(FileStep.Flush);
        disk.FlushToDisk(stream is HalfWriteStream half ? half.Inner : stream);
    }

    public void WriteAllBytes(string path, byte[] data)
    {
        Step(FileStep.None);
        Changes.Add("Write " + Path.GetFileName(path));
        disk.WriteAllBytes(path, data);
    }

    public void Delete(string path)
    {
        Step(FileStep.None);
        Changes.Add("Delete " + Path.GetFileName(path));
        disk.Delete(path);
    }

    public void Move(string source, string destination, bool overwrite)
    {
        var name = Path.GetFileName(destination);
        if (name.StartsWith('_') && !name.Contains(".corrupt-"))
        {
            Step(FileStep.MoveToBackup);
        }
        else if (source.EndsWith(".tmp", StringComparison.Ordinal))
        {
            Step(FileStep.MoveIntoPlace);
        }
        else
        {
            Step(FileStep.None);
        }
        Changes.Add($"Move {Path.GetFileName(source)} -> {name}");
        disk.Move(source, destination, overwrite);
    }

    public string[] List(string directory)
    {
        ThrowIfDead();
        return disk.List(directory);
    }

    public void CreateDirectory(string directory)
    {
        ThrowIfDead();
        disk.CreateDirectory(directory);
    }

    public void SyncDirectory(string directory)
    {
        Step(FileStep.SyncDirectory);
        disk.SyncDirectory(directory);
    }

    internal void Die()
    {
        Dead = true;
        throw new IOException(CrashMessage);
    }

    private void Step(FileStep step)
    {
        ThrowIfDead();
        ChangeCount++;
        if ((step != FileStep.None && FailAt == step) || ChangeCount == FailAtChange)
        {
            Die();
        }
    }

    private void ThrowIfDead()
    {
        if (Dead)
        {
            throw new IOException("the process is dead");
        }
    }

    /// <summary>Writes the first half of what it is given, then fails.</summary>
    private sealed class HalfWriteStream(Stream inner, FaultyFileSystem owner) : Stream
    {
        public Stream Inner => inner;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count / 2);
            inner.Flush();
            owner.Die();
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
