namespace SubSystem.Network;

/// <summary>The web session result: the end of a server call; <paramref name="impl"/> is none when no call was involved (a missing network).</summary>
public delegate void onWebSeesionRet(webRet ret, ServerImplBase? impl);
