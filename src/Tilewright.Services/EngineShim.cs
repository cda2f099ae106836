// Until the engine core lands: the logging facade, same shape. Delete on merge.
namespace Tilewright.Engine;

public interface ILog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
