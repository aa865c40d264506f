// The developer panel's local notifications (--dev): the notifications the phone holds, with their status.

export class NotificationsPanel {
  constructor(root, state) {
    this.root = root;
    this.state = state;
    this.list = root.querySelector('.scheduled');
  }

  clear() {
    this.root.hidden = true;
    this.state.notifications = null;
    this.list.replaceChildren();
  }

  update(message) {
    this.root.hidden = false;
    this.state.notifications = message;
    this.list.replaceChildren(...message.scheduled.map(notification => Object.assign(document.createElement('li'), {
      textContent: `#${notification.id} ${notification.title}: ${notification.status}, ${new Date(notification.fireTime).toLocaleString()}`,
    })));
  }
}
