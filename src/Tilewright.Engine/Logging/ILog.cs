namespace Tilewright.Engine;

/// <summary>The logging facade every component writes through: three levels.</summary>
public interface ILog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
