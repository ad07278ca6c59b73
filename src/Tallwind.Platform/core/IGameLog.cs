namespace Tallwind.Platform;

public interface IGameLog
{
    void Info(string line);

    void Error(string line);
}

/// <summary>Writes to standard error, and keeps the lines for whoever wants to show or test them.</summary>
public sealed class GameLog : IGameLog
{
    private readonly List<string> lines = new();

    public GameLog(bool echo = true) => this.echo = echo;

    public bool echo { get; set; }
    public IReadOnlyList<string> Lines => lines;

    public void Info(string line) => Write(line);

    public void Error(string line) => Write(line);

    private void Write(string line)
    {
        lock (lines)
        {
            if (lines.Count > 1000)
            {
                lines.RemoveRange(0, 500);
            }
            lines.Add(line);
        }
        if (echo)
        {
            Console.Error.WriteLine(line);
        }
    }
}
