// The game's links and the developer panel's local notifications: the legal pages the settings open come as
// "openUrl" and open in a new tab; with --dev the notifications the phone holds are listed.

export function openLink(message, state) {
  state.openedLinks.push(message.url);
  window.open(message.url, '_blank', 'noopener,noreferrer');
}

export class NotificationsPanel {
  constructor(root, state) {
    this.root = root;
    this.state = state;
    this.list = root.querySelector('.scheduled');
  }

  update(message) {
    this.root.hidden = false;
    this.state.notifications = message;
    this.list.replaceChildren(...message.scheduled.map(notification => Object.assign(document.createElement('li'), {
      textContent: `#${notification.id} ${notification.title}: ${notification.status}, ${new Date(notification.fireTime).toLocaleString()}`,
    })));
  }
}
