namespace Midline.Engine.Net;

/// <summary>About one state-stream message.</summary>
public readonly record struct NetStreamInfo(int SenderPlayerNumber, double SentServerTime, NetView View);
