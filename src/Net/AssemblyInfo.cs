namespace Shooter.Net;
