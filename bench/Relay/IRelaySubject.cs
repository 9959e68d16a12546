namespace Shooter.Bench.Relay;

/// <summary>One system under measurement: 16 connected clients that send small reliable messages to the other 15.</summary>
internal interface IRelaySubject : IDisposable
{
    string Name { get; }

    /// <summary>Deliveries counted at the receivers since setup.</summary>
    long Delivered { get; }

    /// <summary>When set, each delivery adds its latency in microseconds here.</summary>
    List<int>? Latencies { get; set; }

    /// <summary>Queues one message from client <paramref name="sender"/> stamped with the current time.</summary>
    void Send(int sender);

    /// <summary>Pushes queued sends out and polls every client once.</summary>
    void Pump();
}
