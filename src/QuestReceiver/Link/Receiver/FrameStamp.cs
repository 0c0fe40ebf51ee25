namespace Tarvix.Quest;

/// <summary>Where a published frame stands in the receiver's own count of hand-overs and in the sender's count of frames.</summary>
internal readonly record struct FrameStamp(long Epoch, int Revision, uint Sequence);
