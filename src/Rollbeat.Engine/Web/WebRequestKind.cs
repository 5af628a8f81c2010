/*
 * Tells WebRequest how to treat a body: Picture alone adds checks and a tighter cap.
 */
namespace Rollbeat.Engine.Web;

public enum WebRequestKind
{
    Bytes,
    Text,
    Picture,
}
