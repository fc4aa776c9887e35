/*
 * Tags each recorded callback, so tests can filter and order them.
 */
namespace Platform.Tests.Rmi;

internal enum RmiCallbackKind
{
    Event,
    Message,
    Response,
    Exception,
    InvokeError,
}
